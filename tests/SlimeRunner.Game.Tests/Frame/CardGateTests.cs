using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>
/// The win and loss cards cannot be skipped by accident: nothing counts in their first second, a press that began
/// before them never counts, and a mashed key keeps them shut until it stops.
/// </summary>
public sealed class CardGateTests() : GameFixture(frameLength: 1f / 60f)
{
    /// <summary>Plays into a level, then ends it with the card named; returns the card's button.</summary>
    private UiButton ShowCard(bool win)
    {
        Host.RunSeconds(0.4f);
        Tap(Panels.start_button);
        Host.RunFrames(5);
        PlayerManager.instance!.EndControl();
        Panels.ShowEnd(win);
        return win ? Panels.next_button : Panels.resume_button;
    }

    private void Press(string how)
    {
        switch (how)
        {
            case "enter":
                Host.PressKey(Key.Enter);
                break;
            case "space":
                Host.PressKey(Key.Space);
                break;
            case "pad":
                Host.Input.PadPress(0, GamepadButton.South);
                break;
            case "click":
                var at = Centre(Panels.win_end.ActiveSelf ? Panels.next_button : Panels.resume_button);
                Host.Input.Tap(at.X, at.Y);
                break;
        }
    }

    private System.Numerics.Vector2 Centre(UiButton button)
    {
        var r = button.Node.GetComponent<UiRect>()!.ScreenRect;
        return new(r.X + r.Width / 2f, Host.Runtime.ScreenSize.Y - (r.Y + r.Height / 2f));
    }

    public static TheoryData<bool, string> Cards => new()
    {
        { true, "enter" }, { true, "space" }, { true, "pad" }, { true, "click" },
        { false, "enter" }, { false, "space" }, { false, "pad" }, { false, "click" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_ignores_every_press_in_its_first_second_then_takes_one(bool win, string how)
    {
        Host.Input.PlugPad(0);
        var button = ShowCard(win);
        var clicks = button.ClickCount;

        // Single presses spread over the first second, each well apart from the last.
        for (var t = 0; t < 3; t++)
        {
            Host.RunSeconds(0.3f);
            Press(how);
            Host.RunFrames(2);
            Assert.Equal(clicks, button.ClickCount);
        }

        Assert.False(button.interactable);
        Host.RunSeconds(0.6f);
        Assert.True(button.interactable);
        Press(how);
        Host.RunFrames(2);
        Assert.Equal(clicks + 1, button.ClickCount);
    }

    [Theory]
    [InlineData(true, "key")]
    [InlineData(false, "key")]
    [InlineData(true, "pointer")]
    [InlineData(false, "pad")]
    public void A_press_held_from_before_the_card_never_counts_when_let_go(bool win, string how)
    {
        Host.Input.PlugPad(0);
        Host.RunSeconds(0.4f);
        Tap(Panels.start_button);
        Host.RunFrames(5);
        PlayerManager.instance!.EndControl();
        var button = win ? Panels.next_button : Panels.resume_button;
        var at = Centre(button);
        switch (how)
        {
            case "key":
                Host.Input.HoldKey(Key.Space);
                break;
            case "pad":
                Host.Input.PadHold(0, GamepadButton.South);
                break;
            default:
                // Held on the spot where the card's button is about to appear.
                Host.Press(at.X, at.Y);
                break;
        }

        Host.RunFrames(3);
        Panels.ShowEnd(win);
        var clicks = button.ClickCount;
        Host.RunSeconds(2f);
        Host.Input.ReleaseKey(Key.Space);
        Host.Input.PadRelease(0, GamepadButton.South);
        Host.Release();
        Host.RunFrames(3);

        Assert.Equal(clicks, button.ClickCount);
        Assert.True(button.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_fire_key_mashed_through_the_end_of_a_fight_never_skips_the_card()
    {
        var button = ShowCard(win: false);
        var clicks = button.ClickCount;
        // Space five times a second for three seconds.
        for (var i = 0; i < 15; i++)
        {
            Host.PressKey(Key.Space);
            Host.RunSeconds(0.2f);
        }

        Assert.Equal(clicks, button.ClickCount);
        Assert.True(Panels.fail_end.ActiveSelf);

        // Once the mashing stops, a single press takes the card.
        Host.RunSeconds(0.6f);
        Host.PressKey(Key.Space);
        Host.RunFrames(2);
        Assert.Equal(clicks + 1, button.ClickCount);
    }

    [Fact]
    public void Alt_and_enter_is_fullscreen_and_never_presses_a_card()
    {
        var button = ShowCard(win: true);
        var clicks = button.ClickCount;
        Host.RunSeconds(1.6f);
        Host.Input.HoldKey(Key.LeftAlt);
        Host.Step();
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.True(GameContext.Of(Host.Runtime).controls.RawDown(GameAction.Fullscreen));
        Host.RunFrames(2);

        Assert.Equal(clicks, button.ClickCount);
        Assert.True(button.interactable);
    }
}
