using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Runs the real frame loop with no window: a fixed frame length, a screen size, scripted input and a seed.
/// Tests play the game through it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(ulong seed = 1, int screenWidth = 750, int screenHeight = 1334, float frameLength = 1f / 60f)
    {
        Runtime = new EngineRuntime(seed, screenWidth, screenHeight);
        FrameLength = frameLength;
        Runtime.InputSource = Input;
        Runtime.Audio = new CountingAudio();
    }

    public EngineRuntime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public ScriptedInput Input { get; } = new();

    /// <summary>Wall seconds each frame pretends to last (1/60 by default).</summary>
    public float FrameLength { get; set; }

    /// <summary>Frames run so far by this host.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs one frame, of <paramref name="length"/> seconds if given.</summary>
    public void Step(float? length = null)
    {
        Runtime.RunFrame(length ?? FrameLength);
        Frames++;
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame, and once more after the last);
    /// after <paramref name="maxFrames"/> frames without it, fails with a <see cref="WaitFailedException"/> that says
    /// what was awaited (<paramref name="description"/>, such as "the end panel came up"). Returns the frames run.
    /// </summary>
    public int RunUntil(string description, Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        return condition() ? maxFrames : throw new WaitFailedException($"Waited {maxFrames} frames, and still not: {description}.");
    }

    /// <summary>Runs for <paramref name="seconds"/> of wall time at the fixed frame length.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameLength - 1e-4f));

    public void Press(float x, float y) => Input.Press(x, y);

    public void MoveTo(float x, float y) => Input.MoveTo(x, y);

    public void Release() => Input.Release();

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, and releases if asked.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        Press(from.X, from.Y);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            var p = StableMath.Lerp(from, to, i / (float)Math.Max(1, frames));
            MoveTo(p.X, p.Y);
            Step();
        }

        if (release)
        {
            Release();
            Step();
        }
    }

    public void PressKey(Key key) => Input.PressKey(key);

    /// <summary>A node by a path from the roots ("ServeModes/Single"); throws a clear error when missing.</summary>
    public Node Find(string path) =>
        Scene.FindPath(path) ?? throw new InvalidOperationException($"No node at path '{path}'.");

    /// <summary>The active node named <paramref name="name"/>; throws a clear error when missing.</summary>
    public Node FindActive(string name) =>
        Scene.FindActive(name) ?? throw new InvalidOperationException($"No active node named '{name}'.");

    public void Dispose() => Runtime.Dispose();
}

/// <summary>A headless wait (<see cref="HeadlessHost.RunUntil"/>) ran out of frames; the message says what it awaited.</summary>
public sealed class WaitFailedException(string message) : Exception(message);
