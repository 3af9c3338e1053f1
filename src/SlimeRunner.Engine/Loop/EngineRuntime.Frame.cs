/*
 * Runs one frame as a fixed sequence of stages on the game thread, with this runtime current until
 * the method returns. Input is sampled first, so physics, pointer routing and updates work from
 * the same sample. Pending starts run again ahead of each physics step, update and late update,
 * and destroyed objects are flushed only after drawing. Each stage's end timestamp becomes the
 * next one's start.
 */
using System.Diagnostics;

namespace SlimeRunner.Engine;

// The frame: one pipeline of named stages, each timed.
public sealed partial class EngineRuntime
{
    private InputFrame _inputFrame;
    private readonly List<Key> _keysBuffer = [];
    private readonly List<Key> _heldBuffer = [];
    private readonly List<PointerEdge> _edgeBuffer = [];

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of wall time.</summary>
    public void RunFrame(float realSeconds)
    {
        GameThread.Check("EngineRuntime.RunFrame");
        using var current = MakeCurrent();
        var frameStart = Stopwatch.GetTimestamp();
        var steps = Clock.BeginFrame(realSeconds);
        var paused = Paused;
        if (paused)
        {
            // BeginFrame has already run, so the clock still sees a paused frame; only its step
            // count is discarded.
            steps = 0;
        }

        Timings.PhysicsSteps = steps;

        var t = Stopwatch.GetTimestamp();
        SampleInput();
        t = Mark(FrameStage.Input, t);

        Scene.RunStarts();
        t = Mark(FrameStage.Start, t);

        for (var i = 0; i < steps; i++)
        {
            PhysicsStep();
        }

        t = Mark(FrameStage.Physics, t);

        PointerRouter?.Route(Input);
        t = Mark(FrameStage.Pointer, t);

        // Runs after the Pointer mark, so delivery time is counted under Update.
        _fileRequests?.DeliverFinished();

        // Components that became active during physics or pointer notices start before their first update.
        Scene.RunStarts();
        Scene.RunUpdates(paused);
        t = Mark(FrameStage.Update, t);

        Scene.RunStarts();
        Scene.RunLateUpdates(paused);
        t = Mark(FrameStage.LateUpdate, t);

        Renderer?.DrawScene(this);
        Scene.RunOverlays();
        Renderer?.FinishFrame(this);
        t = Mark(FrameStage.Draw, t);

        Scene.FlushDestroyed();
        t = Mark(FrameStage.Destroy, t);

        if (Audio is { } audio)
        {
            audio.Paused = paused;
            audio.EndFrame(realSeconds);
        }

        Mark(FrameStage.Audio, t);
        Timings.SetTotal(Stopwatch.GetTimestamp() - frameStart);
    }

    /// <summary>
    /// The lists are reused, so a reference kept past the frame sees later contents. Every field is
    /// reset before polling; without a source, the frame reads as no input.
    /// </summary>
    private void SampleInput()
    {
        _keysBuffer.Clear();
        _heldBuffer.Clear();
        _edgeBuffer.Clear();
        _inputFrame.KeysHeld = _heldBuffer;
        _inputFrame.PointerEdges = _edgeBuffer;
        _inputFrame.PointerPressed = false;
        _inputFrame.PointerReleased = false;
        _inputFrame.Modifiers = KeyModifiers.None;
        _inputFrame.Scroll = 0f;
        _inputFrame.KeysDown = _keysBuffer;
        _inputFrame.Gamepads = default;
        InputSource?.Poll(ref _inputFrame);
        Input.Sample(in _inputFrame);
        InputMapping?.MapInput(this);
    }

    private void PhysicsStep()
    {
        Clock.BeginFixedStep();
        // The finally closes the fixed step even when a component's exception leaves the frame.
        try
        {
            Scene.RunStarts();
            Scene.RunFixedUpdates();
            Physics?.Simulate(GameClock.FixedStep);
            Physics?.DeliverContacts();
        }
        finally
        {
            Clock.EndFixedStep();
        }
    }

    /// <summary>
    /// Started at tick 100 and called at 130, it records 30 and returns 130.
    /// </summary>
    private long Mark(FrameStage stage, long since)
    {
        var now = Stopwatch.GetTimestamp();
        Timings.Set(stage, now - since);
        return now;
    }
}
