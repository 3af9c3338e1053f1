/*
 * Feeds pointer input to the auto and press panels through a headless host and records the speed
 * and direction they pass to the object they steer. The fixture stretches one panel node over the
 * screen, and Auto or Press adds the component, starts it on the recorder and runs one frame.
 * Tests then press, move or release the pointer and step the host, because input takes effect
 * during a step. One frame lasts one fixed step, so frames and calls can be counted against each
 * other.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Runners;

/// <summary>The move panels on a bare full-screen "MovePanel", steering a recording object.</summary>
public sealed class MovePanelTests : IDisposable
{
    /// <summary>
    /// Stands in for the steered object: it logs each Move and lets a test switch AllowMove off.
    /// MoveEnd is left empty because nothing here checks it.
    /// </summary>
    private sealed class Recorder : IMove
    {
        public readonly List<(float Speed, Vector3 Direction)> Moves = [];

        public bool AllowMove { get; set; } = true;

        public void Move(float move_spped, Vector3 move_direction) => Moves.Add((move_spped, move_direction));

        public void MoveEnd(Vector3 mouse_vec, ref Vector3 rocker_base_vec)
        {
        }
    }

    private readonly HeadlessHost _host;
    private readonly Node _panel;
    private readonly Recorder _target = new();

    /// <summary>
    /// xUnit accepts one public constructor, so this one fixes the 750 by 1334 screen and the
    /// private one lets a test build a second fixture of another size.
    /// </summary>
    public MovePanelTests() : this(750, 1334)
    {
    }

    private MovePanelTests(int width, int height)
    {
        _host = new HeadlessHost(screenWidth: width, screenHeight: height, frameLength: GameClock.FixedStep);
        var canvas = new Node("Canvas", _host.Scene);
        canvas.AddComponent<Canvas>();
        _panel = new Node("MovePanel", canvas);
        _panel.AddComponent<UiRect>().Stretch();
        _panel.AddComponent<BoxCollider2D>();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private AutoMovePanel Auto()
    {
        var panel = _panel.AddComponent<AutoMovePanel>();
        panel.Enabled = false;
        panel.StartAutoMove(_target);
        // This frame lets the panel start and fit its collider. An auto panel may already drive
        // the target in it, so tests that count calls clear Moves afterwards.
        _host.Step();
        return panel;
    }

    private PressMovePanel Press(Action? down = null, Action? up = null)
    {
        var panel = _panel.AddComponent<PressMovePanel>();
        panel.Enabled = false;
        panel.StartPressMove(_target, down, up);
        _host.Step();
        return panel;
    }

    [Fact]
    public void The_whole_rectangle_takes_presses_once_the_panel_starts()
    {
        var panel = Auto();

        Assert.Equal(new Vector2(750f, 1334f), _panel.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(1f, panel.fit_x_ratio);
        Assert.Equal(1f, panel.fit_y_ratio);
    }

    [Fact]
    public void An_auto_panel_not_held_still_drives_its_object_every_step_at_rest()
    {
        Auto();
        _target.Moves.Clear();

        _host.RunFrames(5);

        Assert.Equal(5, _target.Moves.Count);
        // An auto panel at rest still calls Move, with speed 0 and no direction, whereas a press
        // panel makes no call until it is held.
        Assert.All(_target.Moves, m => Assert.Equal((0f, Vector3.Zero), m));
    }

    [Fact]
    public void A_press_panel_not_held_makes_no_call()
    {
        Press();

        _host.RunFrames(5);

        Assert.Empty(_target.Moves);
    }

    [Fact]
    public void Nothing_is_driven_while_the_object_refuses_movement()
    {
        Auto();
        _target.AllowMove = false;
        _target.Moves.Clear();

        _host.RunFrames(5);

        Assert.Empty(_target.Moves);
    }

    [Fact]
    public void Thirty_reference_pixels_straight_up_give_speed_thirty_upward()
    {
        Press();
        _host.Press(300f, 600f);
        // The press needs a step of its own, so that the next position counts as a drag from 600
        // to 630 and not as the place of the press.
        _host.Step();
        _host.MoveTo(300f, 630f);

        _host.Step();

        // A single entry also shows that the step which took the press made no call.
        var (speed, direction) = Assert.Single(_target.Moves);
        Assert.Equal(30f, speed, 4);
        Assert.Equal(new Vector3(0f, 1f, 0f), direction);
    }

    [Fact]
    public void A_release_clears_speed_and_direction_before_the_release_handlers_run()
    {
        PressMovePanel? panel = null;
        var seen = new List<float>();
        // The lambda reads panel when the release happens, long after Press has returned and
        // assigned it. Adding speed and length gives 0 here once both are cleared.
        panel = Press(up: () => seen.Add(panel!.move_speed + panel.move_direction.Length()));
        _host.Press(300f, 600f);
        _host.Step();
        _host.MoveTo(380f, 640f);
        _host.Step();
        Assert.True(panel.move_speed > 0f);

        _host.Release();
        _host.Step();

        Assert.Equal([0f], seen);
        Assert.False(panel.is_hold);
    }

    [Fact]
    public void A_release_outside_the_rectangle_still_ends_the_hold()
    {
        var panel = Auto();
        _host.Press(300f, 600f);
        _host.Step();
        // The point lies left of and above the 750 by 1334 rectangle, so the hold must end without
        // the pointer being over the panel.
        _host.MoveTo(-200f, 2000f);
        _host.Step();

        _host.Release();
        _host.Step();

        Assert.False(panel.is_hold);
        Assert.Equal(0f, panel.move_speed);
    }

    [Fact]
    public void Starting_a_press_panel_again_replaces_its_handlers()
    {
        var calls = new List<string>();
        var panel = Press(down: () => calls.Add("first down"), up: () => calls.Add("first up"));
        // Passing null for the release handler replaces "first up" as well, so the release adds
        // nothing to the list.
        panel.StartPressMove(_target, () => calls.Add("second down"), null);

        _host.Press(300f, 600f);
        _host.Step();
        _host.Release();
        _host.Step();

        Assert.Equal(["second down"], calls);
    }

    [Fact]
    public void Ending_a_press_panel_clears_a_stale_hold()
    {
        var panel = Press();
        _host.Press(300f, 600f);
        _host.Step();
        Assert.True(panel.is_hold);

        // The pointer is still down, so the hold has to be cleared by EndPressMove itself and not
        // by a release.
        panel.EndPressMove();

        Assert.False(panel.is_hold);
        Assert.False(panel.Enabled);
        Assert.Null(panel.move_object);
        Assert.Null(panel.MouseDownHandle);
    }

    [Fact]
    public void Fit_ratios_scale_drags_to_the_reference_screen_and_follow_a_resize()
    {
        using var small = new MovePanelTests(375, 667);
        var panel = small.Press();
        small._host.Press(100f, 300f);
        small._host.Step();
        small._host.MoveTo(115f, 300f);

        small._host.Step();

        Assert.Equal(2f, panel.fit_x_ratio);
        Assert.Equal(2f, panel.fit_y_ratio);
        // The screen is half the reference size, so both ratios are 2 and a drag of 15 pixels
        // gives speed 30.
        Assert.Equal(30f, small._target.Moves[^1].Speed, 3);

        // The window grows to twice the size: the same share of it is twice the pixels and steers the same.
        small._host.Runtime.ScreenSize = new Vector2(750f, 1334f);
        small._host.MoveTo(130f, 300f);
        small._host.Step();
        Assert.Equal(1f, panel.fit_x_ratio);
        Assert.Equal(1f, panel.fit_y_ratio);
    }
}
