/*
 * Checks two separate engine switches: Runtime.Paused, which decides which components run, and
 * Input.Blocked, which decides who sees input. The tests set one switch at a time on a shared
 * fixture, step the host and read plain counters that small components raise in their callbacks.
 * The last test uses neither switch and covers PointerRouter.CancelPress, which ends a press
 * before its release arrives.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.UI;

/// <summary>
/// What a pause panel needs from the engine: a paused frame where only it runs, input held back from everything
/// else, presses only on its own modal canvas, and a press from before the pause taken away without acting.
/// </summary>
public sealed class PauseInputTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Keeps the default pause behaviour, so its counters must stand still while the runtime is
    /// paused.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        public int Lates;
        public int Fixed;

        protected override void Update() => Updates++;

        protected override void LateUpdate() => Lates++;

        protected override void FixedUpdate() => Fixed++;
    }

    private sealed class PausedCounter : Component
    {
        public int Updates;
        public int Lates;

        /// <summary>
        /// The override is what sets this component apart from Counter and keeps it running in
        /// paused frames.
        /// </summary>
        protected internal override bool RunsWhilePaused => true;

        protected override void Update() => Updates++;

        protected override void LateUpdate() => Lates++;
    }

    /// <summary>
    /// Counts releases and cancels apart, so a test can tell a press that ended normally from one
    /// that was taken away.
    /// </summary>
    private sealed class PressLog : Component
    {
        public int Downs;
        public int Ups;
        public int Cancels;

        protected override void OnPointerDown() => Downs++;

        protected override void OnPointerUp() => Ups++;

        protected override void OnPointerCancel() => Cancels++;
    }

    [Fact]
    public void A_paused_frame_runs_only_what_runs_while_paused_and_no_physics_step()
    {
        var world = new Node("World", _ui.Host.Scene).AddComponent<Counter>();
        var menu = new Node("Menu", _ui.Host.Scene).AddComponent<PausedCounter>();
        // One normal frame comes first, so the menu ends at 1 + 10 = 11 updates after the ten
        // paused frames.
        _ui.Host.Step();
        var before = (world.Updates, world.Lates, world.Fixed);

        _ui.Host.Runtime.Paused = true;
        _ui.Host.RunFrames(10);
        Assert.Equal(before, (world.Updates, world.Lates, world.Fixed));
        Assert.Equal((11, 11), (menu.Updates, menu.Lates));
        Assert.Equal(0, _ui.Host.Runtime.Timings.PhysicsSteps);

        _ui.Host.Runtime.Paused = false;
        _ui.Host.Step();
        // Exactly one more update: the ten paused frames are not made up for after the pause.
        Assert.Equal(before.Updates + 1, world.Updates);
    }

    [Fact]
    public void Blocked_input_answers_as_if_nothing_were_touched_but_the_raw_keys_still_show()
    {
        var host = _ui.Host;
        host.Step();
        host.Input.HoldKey(Key.Left);
        host.Input.HoldKey(Key.LeftAlt);
        host.PressKey(Key.Escape);
        host.Press(100f, 100f);
        host.Input.Scroll(2f);
        // Set after the input is scripted but before the step, so the frame samples real presses
        // while blocked.
        host.Runtime.Input.Blocked = true;
        host.Step();

        var input = host.Runtime.Input;
        // The four answers are joined with "or", so a single true one fails the assertion.
        Assert.False(input.GetKeyDown(Key.Escape) || input.GetKey(Key.Left) || input.PointerHeld || input.PointerPressed);
        Assert.Equal((KeyModifiers.None, 0f, 0f), (input.Modifiers, input.Scroll, input.GetAxis("Mouse ScrollWheel")));
        Assert.True(input.RawKeyDown(Key.Escape) && input.RawKey(Key.Left));
        Assert.Equal(KeyModifiers.Alt, input.RawModifiers);

        // No step follows the unblocking, yet the held key and pointer show at once: blocking
        // hides the sampled state and does not discard it.
        input.Blocked = false;
        Assert.True(input.GetKey(Key.Left) && input.PointerHeld);
    }

    [Fact]
    public void While_blocked_only_a_modal_canvas_takes_presses()
    {
        // The three targets do not overlap: Start is centred at y = 667, Resume at 667 + 400 =
        // 1067 and the panel at 667 - 400 = 267. The taps below hit them one after another.
        var game = _ui.Button("Start", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var pauseNode = new Node("PauseCanvas", _ui.Root);
        var pause = pauseNode.AddComponent<Canvas>();
        pause.SortOrder = 10;
        var resume = _ui.Button("Resume", new Vector2(0.5f, 0.5f), new Vector2(0f, 400f), new Vector2(300f, 100f), pauseNode);
        var panel = _ui.Rect("MovePanel", new Vector2(0.5f, 0.5f), new Vector2(0f, -400f), new Vector2(300f, 100f));
        panel.AddComponent<BoxCollider2D>().Size = new Vector2(300f, 100f);
        var log = panel.AddComponent<PressLog>();
        _ui.Host.Step();
        _ui.Host.Runtime.Input.Blocked = true;

        _ui.Host.Input.Tap(375f, 667f);
        _ui.Host.Step();
        _ui.Host.Input.Tap(375f, 267f);
        _ui.Host.Step();
        _ui.Host.Input.Tap(375f, 1067f);
        _ui.Host.Step();
        // Resume gets nothing either, because its canvas is not modal yet; a higher sort order
        // alone does not let presses through.
        Assert.Equal((0, 0, 0), (game.ClickCount, resume.ClickCount, log.Downs));

        // The same tap at y = 1067 now clicks, with the modal flag as the only change.
        pause.Modal = true;
        _ui.Host.Input.Tap(375f, 1067f);
        _ui.Host.Step();
        Assert.Equal((0, 1), (game.ClickCount, resume.ClickCount));
    }

    [Fact]
    public void A_press_taken_away_is_cancelled_once_and_its_release_reaches_nothing()
    {
        // The panel covers y 167 to 1167, so the first press lands on it and the second, at y =
        // 80, reaches only the button.
        var panel = _ui.Rect("MovePanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(750f, 1000f));
        panel.AddComponent<BoxCollider2D>().Size = new Vector2(750f, 1000f);
        var log = panel.AddComponent<PressLog>();
        var button = _ui.Button("Start", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(300f, 100f));
        _ui.Host.Step();

        _ui.Host.Press(375f, 667f);
        _ui.Host.Step();
        // Called between the press frame and the release frame, so the release finds no press to
        // end: one down, no up, one cancel.
        _ui.Host.Runtime.PointerRouter!.CancelPress();
        _ui.Host.Release();
        _ui.Host.Step();
        Assert.Equal((1, 0, 1), (log.Downs, log.Ups, log.Cancels));

        _ui.Host.Press(375f, 80f);
        _ui.Host.Step();
        _ui.Host.Runtime.PointerRouter!.CancelPress();
        _ui.Host.Release();
        _ui.Host.Step();
        Assert.Equal(0, button.ClickCount);
        Assert.False(button.IsPressed);
        // Cancelling must also undo the pressed look, which shrinks or grows the node while it is
        // held.
        Assert.Equal(1f, button.Node.LocalScale.X);
    }
}
