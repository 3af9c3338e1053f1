/*
 * Drives a whole game by simulated keys and pointer at 60 frames a second and checks that a key
 * does what the matching press does. Input is queued on the host and acted on when a frame is
 * stepped, so the tests press, step, then assert. The start button is judged by its click count
 * and by the panels that show, the gun by its angles, its remaining shots and its bullets. The gun
 * tests first let RoadPlay bring the game to the fight.
 */
using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Fight;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>Everything the pointer does, by keys: the panels' main buttons, aiming and firing in the fight.</summary>
public sealed class KeyboardPlayTests() : GameFixture(frameLength: 1f / 60f)
{
    /// <summary>Brings up the panel named and returns its main button.</summary>
    private UiButton Show(string panel)
    {
        switch (panel)
        {
            case "wait":
                return Panels.start_button;
            case "win":
            case "fail":
                Tap(Panels.start_button);
                Host.RunFrames(5);
                PlayerManager.instance!.EndControl();
                Panels.ShowEnd(panel == "win");
                return panel == "win" ? Panels.next_button : Panels.resume_button;
            default:
                throw new ArgumentOutOfRangeException(nameof(panel));
        }
    }

    /// <summary>
    /// The flag holds Left Alt down during the press; with Alt the key must not click the button,
    /// early or late.
    /// </summary>
    public static TheoryData<string, Key, bool> MainKeys => new()
    {
        { "wait", Key.Enter, false },
        { "wait", Key.Space, false },
        { "wait", Key.KeypadEnter, false },
        { "wait", Key.Enter, true },
        { "wait", Key.KeypadEnter, true },
    };

    /// <summary>The end cards keep their own, longer lock (see <see cref="CardGateTests"/>).</summary>
    [Theory]
    [MemberData(nameof(MainKeys))]
    public void Enter_or_space_presses_the_start_panels_button_only_from_0_3_seconds_after_it_appeared(string panel, Key key, bool withAlt)
    {
        var button = Show(panel);
        var clicks = button.ClickCount;
        if (withAlt)
        {
            Host.Input.HoldKey(Key.LeftAlt);
        }

        // Just under 0.3 s: the key is too early and counts for nothing.
        Host.RunFrames(16);
        // 16 frames and the step that takes the key make 17/60 s, about 0.283 s.
        Host.PressKey(key);
        Host.Step();
        Assert.Equal(clicks, button.ClickCount);

        // Four more frames bring the second press to the 22nd, about 0.367 s, past the lock. Alt,
        // if held, is still down.
        Host.RunFrames(4);
        Host.PressKey(key);
        Host.Step();
        Assert.Equal(withAlt ? clicks : clicks + 1, button.ClickCount);
    }

    [Theory]
    [InlineData(750, 1334)]
    [InlineData(1280, 720)]
    public void Enter_starts_the_level_and_the_runner_runs(int width, int height)
    {
        Host.RunSeconds(0.2f);
        Host.Runtime.ScreenSize = new Vector2(width, height);
        Host.RunSeconds(0.3f);
        Host.PressKey(Key.Enter);
        Host.Step();
        Host.RunSeconds(1f);

        Assert.False(Panels.wait_panel.ActiveSelf);
        Assert.True(Panels.game_panel.ActiveSelf);
        Assert.NotNull(Player.move_path);
    }

    [Fact]
    public void A_press_and_a_release_queued_in_one_frame_press_the_start_button()
    {
        var r = Panels.start_button.Node.GetComponent<UiRect>()!.ScreenRect;
        // ScreenRect measures Y down from the top and the input measures it up from the bottom,
        // hence the flip: in a view 1334 high, a centre at 1050 is tapped at 284.
        Host.Input.Tap(r.X + r.Width / 2f, Host.Runtime.ScreenSize.Y - (r.Y + r.Height / 2f));
        Host.Step();

        Assert.Equal(1, Panels.start_button.ClickCount);
        Assert.True(Panels.game_panel.ActiveSelf);
    }

    [Fact]
    public void Held_aim_keys_turn_the_gun_at_one_steady_rate_up_as_sideways()
    {
        RoadPlay.RunToTheFight(this);
        var gun = Player.slime_gun!;
        // With a frame as long as a fixed step, both turns get the same run of equal frames: ten
        // with the key held and one that takes its release.
        Host.FrameLength = GameClock.FixedStep;
        var before = gun.Node.LocalEulerAngles;

        Host.Input.HoldKey(Key.Right);
        Host.RunFrames(10);
        Host.Input.ReleaseKey(Key.Right);
        Host.Step();
        var sideways = Turn(gun.Node.LocalEulerAngles.Y, before.Y);

        var middle = gun.Node.LocalEulerAngles;
        Host.Input.HoldKey(Key.W);
        Host.RunFrames(10);
        Host.Input.ReleaseKey(Key.W);
        Host.Step();
        // The arguments are swapped against the sideways turn because looking up lowers the X
        // angle: from 0 to 357 counts as 3, not -3.
        var up = Turn(middle.X, gun.Node.LocalEulerAngles.X);

        Assert.True(sideways > 1f, $"the gun turned {sideways} degrees right");
        Assert.Equal(sideways, up, 3);
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, the short way round.</summary>
    private static float Turn(float to, float from) => Euler.Wrap(to - from + 180f) - 180f;

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void A_fire_key_fires_the_shot_a_release_fires_toward_the_same_sight(Key fireKey)
    {
        RoadPlay.RunToTheFight(this);
        var gun = Player.slime_gun!;
        // A known count, with enough for one shot by each means.
        gun.allow_bullet_count = 4;
        var aim = new Vector3(4f, -3f, 0f);

        // By the pointer: a press and a release on the move panel without a drag.
        gun.Node.LocalEulerAngles = aim;
        Host.Press(375f, 400f);
        Host.Step();
        Host.Release();
        Host.Step();
        var pointerSight = gun.hit_pos;
        Assert.Equal(3, gun.allow_bullet_count);
        // Bullets go from the top index down: the count left after a shot is the index of the
        // bullet fired, 3 here and 2 for the key's shot.
        Assert.True(gun.all_bullets[3].is_pushed);

        // By the key, from the same aim.
        gun.Node.LocalEulerAngles = aim;
        Host.PressKey(fireKey);
        Host.Step();
        Assert.Equal(2, gun.allow_bullet_count);
        Assert.True(gun.all_bullets[2].is_pushed);
        Assert.False(gun.all_bullets[1].is_pushed);
        Assert.True(Vector3.Distance(pointerSight, gun.hit_pos) < 1e-3f, $"sight {gun.hit_pos} against {pointerSight}");
    }
}
