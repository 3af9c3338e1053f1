/*
 * Scripts pointer presses, moves and releases on a UI fixture, one frame at a time, and checks
 * which button or collider receives them. Buttons are judged by click count, pressed state and
 * scale, colliders by the down and up counts of a PressLog. Input takes effect only when the host
 * steps, so a step follows each scripted action that is to be seen as a separate frame. Points are
 * in pixels with y growing upwards, on a screen of 750 by 1334 unless a test changes it.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Counts pointer notices, as the move panels take them.</summary>
    private sealed class PressLog : Component
    {
        public int Downs;
        public int Ups;

        protected override void OnPointerDown() => Downs++;

        protected override void OnPointerUp() => Ups++;
    }

    /// <summary>A panel filling the canvas with a 2D collider sized to its rectangle, as "MovePanel" is.</summary>
    private PressLog MovePanel()
    {
        // Centred on the screen, the panel covers y 167 to 1167 (667 ± 500) and leaves strips
        // above and below where a press misses it.
        var panel = _ui.Rect("MovePanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(750f, 1000f));
        var collider = panel.AddComponent<BoxCollider2D>();
        // The collider has its own size, so it is copied from the rectangle to make the hit area
        // match the panel.
        collider.Size = panel.GetComponent<UiRect>()!.Size;
        var log = panel.AddComponent<PressLog>();
        _ui.Host.Step();
        return log;
    }

    /// <summary>
    /// Half of 750 by 1334.
    /// </summary>
    private static readonly Vector2 Centre = new(375f, 667f);

    [Fact]
    public void A_press_and_release_inside_a_button_clicks_it_once_and_looks_pressed_while_held()
    {
        // Covers x 225 to 525 and y 150 to 250, so the press at (375, 210) is inside.
        var button = _ui.Button("StartButton", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(300f, 100f));
        var clicks = 0;
        // The handlers add 1 and 10, so a total of 11 shows that both ran, and ran once.
        button.onClick += () => clicks++;
        button.onClick += () => clicks += 10;
        _ui.Host.Step();

        _ui.Host.Press(375f, 210f);
        _ui.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressed_scale, button.Node.LocalScale.X);
        // Holding is not yet a click; the handlers run at the release.
        Assert.Equal(0, clicks);

        _ui.Host.Release();
        _ui.Host.Step();
        Assert.Equal(11, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(1f, button.Node.LocalScale.X);
    }

    /// <summary>
    /// The button covers x 225 to 525 and y 150 to 250. The first two rows have one end at y = 600,
    /// outside it; the third presses and releases near opposite corners, both inside, and still
    /// counts as a click.
    /// </summary>
    [Theory]
    [InlineData(375f, 200f, 375f, 600f, 0)]
    [InlineData(375f, 600f, 375f, 200f, 0)]
    [InlineData(520f, 245f, 230f, 155f, 1)]
    public void A_click_needs_both_press_and_release_on_the_button(float downX, float downY, float upX, float upY, int expected)
    {
        var button = _ui.Button("NextButton", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(300f, 100f));
        _ui.Host.Step();

        _ui.Tap(new Vector2(downX, downY), new Vector2(upX, upY));

        Assert.Equal(expected, button.ClickCount);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_topmost_button_takes_the_press_and_hidden_ones_take_none()
    {
        // Both buttons share a centre, and the one created later lies on top.
        var under = _ui.Button("Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var over = _ui.Button("Over", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        _ui.Host.Step();

        _ui.Tap(Centre, Centre);
        Assert.Equal((0, 1), (under.ClickCount, over.ClickCount));

        // With the top button hidden the press falls through to the lower one; once that is not
        // interactable either, its count stays at 1.
        over.Node.SetActive(false);
        _ui.Tap(Centre, Centre);
        Assert.Equal((1, 1), (under.ClickCount, over.ClickCount));

        under.interactable = false;
        _ui.Tap(Centre, Centre);
        Assert.Equal(1, under.ClickCount);
    }

    [Fact]
    public void A_collider_gets_the_press_and_the_release_even_when_released_outside()
    {
        var log = MovePanel();

        _ui.Host.Press(375f, 400f);
        _ui.Host.Step();
        Assert.Equal((1, 0), (log.Downs, log.Ups));
        // y = 1320 is above the panel's top edge at 1167, yet the release still goes to the node
        // that took the press.
        _ui.Host.MoveTo(10f, 1320f);
        _ui.Host.Step();
        _ui.Host.Release();
        _ui.Host.Step();

        Assert.Equal((1, 1), (log.Downs, log.Ups));
    }

    [Fact]
    public void A_press_outside_the_collider_or_on_a_button_above_it_gives_it_nothing()
    {
        var log = MovePanel();
        var button = _ui.Button("Pause", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        _ui.Host.Step();

        // Starts at y = 1300, outside the panel, and ends inside it: the panel gets no release for
        // a press it did not take.
        _ui.Tap(new Vector2(375f, 1300f), new Vector2(375f, 667f));
        _ui.Tap(Centre, Centre);

        Assert.Equal((0, 0), (log.Downs, log.Ups));
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void Collider_hits_follow_the_canvas_scale_at_other_window_sizes()
    {
        // Set before the panel is built and stepped, so its layout already uses the halved scale.
        _ui.Host.Runtime.ScreenSize = new Vector2(375f, 667f);
        var log = MovePanel();

        // The panel spans y 83.5..583.5 pixels on the half-size screen.
        _ui.Tap(new Vector2(100f, 90f), new Vector2(100f, 90f));
        // y = 90 in the tap before lies inside the span and y = 600 here lies above it, so one
        // press is counted.
        _ui.Tap(new Vector2(100f, 600f), new Vector2(100f, 600f));

        Assert.Equal(1, log.Downs);
    }

    [Fact]
    public void A_disabled_listener_and_a_destroyed_pressed_node_are_passed_over()
    {
        var log = MovePanel();
        log.Enabled = false;
        _ui.Tap(Centre, Centre);
        Assert.Equal(0, log.Downs);

        log.Enabled = true;
        _ui.Host.Press(Centre.X, Centre.Y);
        _ui.Host.Step();
        // Destroyed between press and release, with a step in between; the log object can still be
        // read, and its release count must stay at 0.
        log.Node.Destroy();
        _ui.Host.Step();
        _ui.Host.Release();
        _ui.Host.Step();

        Assert.Equal((1, 0), (log.Downs, log.Ups));
    }

    [Fact]
    public void Hiding_a_held_button_drops_the_press_without_a_click()
    {
        var button = _ui.Button("Resume", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        _ui.Host.Step();
        _ui.Host.Press(Centre.X, Centre.Y);
        _ui.Host.Step();

        // No frame runs between hiding and showing, so the press must be dropped by the
        // deactivation itself and not by a later frame finding the button hidden.
        button.Node.SetActive(false);
        button.Node.SetActive(true);
        _ui.Host.Release();
        _ui.Host.Step();

        Assert.Equal(0, button.ClickCount);
        Assert.Equal(1f, button.Node.LocalScale.X);
    }
}
