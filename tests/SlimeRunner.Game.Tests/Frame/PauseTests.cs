/*
 * Plays a real game at 60 frames a second, opens the pause panel by key, and checks what stands
 * still, what input gets through and what each row does. Most tests follow one path: reach a
 * screen, press Esc, act on the panel through keys, clicks or PressItem, then look at the menu,
 * the settings and the scene. The panel ignores Enter for a moment after it opens, so tests that
 * work it by keys first run about 0.4 s. Frames go on while game time is stopped, which is why
 * stepping the host still moves the menu along.
 */
using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Fight;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>The pause panel: the game standing still under it, input held back, Restart level, and the focus rules.</summary>
public sealed class PauseTests() : GameFixture(frameLength: 1f / 60f)
{
    /// <summary>
    /// Looked up at each use, so it gives the menu of the game that is current on this thread,
    /// which matters in the test that builds a second game.
    /// </summary>
    private PauseMenu Menu => PauseMenu.instance!;

    /// <summary>
    /// Presses a key and steps the one frame that handles it. In an expression the bare name Key
    /// means this method, so the tests write the enum out as SlimeRunner.Engine.Key.
    /// </summary>
    private void Key(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    private void StartAndRun(int frames)
    {
        Tap(Panels.start_button);
        Host.RunFrames(frames);
    }

    [Theory]
    [InlineData(SlimeRunner.Engine.Key.Escape)]
    [InlineData(SlimeRunner.Engine.Key.P)]
    public void The_pause_key_stops_game_time_and_physics_and_gives_back_the_time_scale_it_found(Key pauseKey)
    {
        StartAndRun(30);
        // A scale other than 1 tells giving back the old value apart from resetting to normal
        // speed.
        GameTime.TimeScale = 0.5f;
        Host.RunFrames(5);
        Key(pauseKey);
        Assert.True(Menu.is_paused);
        Assert.True(Menu.panel.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);

        var time = GameTime.Now;
        var carrier = Carrier.Position;
        var fingerprint = SceneFingerprint.Of(Host.Scene);
        // Two seconds of frames. Time, position and fingerprint are compared exactly, since a
        // paused game must not drift at all.
        Host.RunFrames(120);
        Assert.Equal(time, GameTime.Now);
        Assert.Equal(carrier, Carrier.Position);
        Assert.Equal(fingerprint, SceneFingerprint.Of(Host.Scene));
        Assert.Equal(0, Host.Runtime.Timings.PhysicsSteps);

        Key(pauseKey);
        Assert.False(Menu.is_paused || Menu.panel.ActiveSelf);
        Assert.Equal(0.5f, GameTime.TimeScale);
        Host.RunFrames(10);
        Assert.True(GameTime.Now > time);
    }

    [Fact]
    public void The_pause_opens_on_every_screen()
    {
        Key(SlimeRunner.Engine.Key.Escape);
        Assert.True(Menu.is_paused, "waiting");
        Key(SlimeRunner.Engine.Key.Escape);

        StartAndRun(10);
        // Control is ended and the card shown by hand, which reaches the end panel without playing
        // the level out.
        PlayerManager.instance!.EndControl();
        Panels.ShowEnd(false);
        Host.Step();
        Key(SlimeRunner.Engine.Key.P);
        Assert.True(Menu.is_paused, "the end panel");
    }

    [Fact]
    public void Input_while_paused_reaches_nothing_in_the_game()
    {
        StartAndRun(30);
        Key(SlimeRunner.Engine.Key.Escape);
        var side = Player.Node.LocalPosition.X;
        var fingerprint = SceneFingerprint.Of(Host.Scene);

        // Keys that start and fire (before the panel takes keys itself), keys that steer, a drag across the move
        // panel and a tap where the game panel's corner is.
        Key(SlimeRunner.Engine.Key.Space);
        Key(SlimeRunner.Engine.Key.Enter);
        Host.Input.HoldKey(SlimeRunner.Engine.Key.Right);
        Host.Drag(new Vector2(100f, 300f), new Vector2(700f, 300f), 30);
        Host.Input.Tap(60f, 1300f);
        Host.Step();
        // The key is physically down, yet the game's own view of the input must not show it.
        Assert.False(Host.Runtime.Input.GetKey(SlimeRunner.Engine.Key.Right));
        Assert.False(Value.auto_move_panel.is_hold);
        Assert.Equal(side, Player.Node.LocalPosition.X);
        Assert.Equal(fingerprint, SceneFingerprint.Of(Host.Scene));
        // Enter came two frames after the panel opened, too early to press a row. After half a
        // second it would have resumed, as
        // The_key_that_resumes_presses_nothing_else_in_the_same_frame shows.
        Assert.True(Menu.is_paused);

        // Right is let go while still paused; held on, it would steer rightly once play resumes.
        // The 20 frames after that show that nothing held back is replayed.
        Host.Input.ReleaseKey(SlimeRunner.Engine.Key.Right);
        Key(SlimeRunner.Engine.Key.Escape);
        Host.RunFrames(20);
        Assert.Equal(side, Player.Node.LocalPosition.X);
    }

    [Fact]
    public void A_drag_begun_before_the_pause_neither_steers_after_it_nor_ends_on_the_release()
    {
        StartAndRun(20);
        Host.Press(375f, 400f);
        Host.Step();
        // Without a hold in progress here, the checks after the pause would pass for no reason.
        Assert.True(Value.auto_move_panel.is_hold);

        Key(SlimeRunner.Engine.Key.Escape);
        // The pause drops the hold in its own frame, before the pointer is released.
        Assert.False(Value.auto_move_panel.is_hold);
        Host.MoveTo(700f, 400f);
        Host.Release();
        Host.Step();
        Key(SlimeRunner.Engine.Key.Escape);
        var side = Player.Node.LocalPosition.X;
        // The pointer moves with no button down, as the release came during the pause. A hold left
        // over from before would turn this move into steering.
        Host.MoveTo(100f, 400f);
        Host.RunFrames(20);

        Assert.False(Value.auto_move_panel.is_hold);
        Assert.Equal(side, Player.Node.LocalPosition.X);
    }

    [Fact]
    public void The_key_that_resumes_presses_nothing_else_in_the_same_frame()
    {
        Key(SlimeRunner.Engine.Key.Escape);
        // Long enough for the panel to take keys, so the Enter that follows presses its first row
        // and resumes.
        Host.RunSeconds(0.5f);
        Key(SlimeRunner.Engine.Key.Enter);
        Assert.False(Menu.is_paused);
        Host.RunFrames(5);
        Assert.True(Panels.wait_panel.ActiveSelf, "Enter resumed; it did not press Start too");
    }

    [Fact]
    public void Restart_level_on_the_road_brings_the_same_level_back_to_its_wait_panel()
    {
        // Play moves to the second level first: a restart that fell back to the first would show
        // another label and another start point.
        Levels.GameLevelUp();
        Panels.ResetHandle();
        ClearRoad();
        Host.Step();
        StartAndRun(200);
        Key(SlimeRunner.Engine.Key.Escape);
        Assert.True(Menu.CanAct(Restart), "Restart level acts on the road");
        Menu.PressItem(Restart);
        Host.Step();

        Assert.False(Menu.is_paused);
        Assert.True(Panels.wait_panel.ActiveSelf);
        Assert.False(Panels.game_panel.ActiveSelf || Panels.end_panel.ActiveSelf);
        Assert.Equal("Level2", Panels.level_info.text);
        // Children count from 0, so child 1 is the road of Level2.
        var start = GameRoads.GetChild(1).Find("StartSection/StartPos")!.Position;
        Assert.True(Vector3.Distance(start, Carrier.Position) < 1e-3f);
        // The pause had set the scale to 0; a restart closes the panel by another way than
        // resuming and must bring the scale back too.
        Assert.Equal(1f, GameTime.TimeScale);
    }

    /// <summary>
    /// Rows are found by name, so the indexes follow the table. The tests that walk with Down still
    /// depend on the order of the rows.
    /// </summary>
    private static readonly int Restart = PauseRows.IndexOf("Restart");
    private static readonly int Quit = PauseRows.IndexOf("Quit");

    /// <summary>Gets the game to a screen: waiting, on the road, in a fight undecided or decided, on either card.</summary>
    private void GoTo(string screen)
    {
        // Names other than the four listed fall to the default and end on a card, which is the
        // winning one just for "won".
        switch (screen)
        {
            case "waiting":
                break;
            case "road":
                StartAndRun(30);
                break;
            case "fight":
            case "decided fight":
                RoadPlay.RunToTheFight(this);
                if (screen == "decided fight")
                {
                    var stage = Host.Find("The-Game/FightStage").GetComponent<FightStage>()!;
                    // Scores for the player until the stage itself calls the fight decided, so the
                    // test does not depend on how many points that takes.
                    while (!stage.fight_end)
                    {
                        stage.PlayerGetScore();
                    }

                    // One frame after the decision, with the end card not yet waited for: the
                    // state between fight and card.
                    Host.Step();
                }

                break;
            default:
                StartAndRun(10);
                PlayerManager.instance!.EndControl();
                Panels.ShowEnd(screen == "won");
                Host.Step();
                break;
        }
    }

    [Theory]
    [InlineData("waiting", false)]
    [InlineData("road", true)]
    [InlineData("fight", true)]
    [InlineData("decided fight", false)]
    [InlineData("won", false)]
    [InlineData("lost", false)]
    public void Every_row_keeps_its_place_on_every_screen_and_restart_is_dimmed_and_skipped_where_it_cannot_act(string screen, bool restartActs)
    {
        // Where each row stands on the road, where every row can act.
        var home = new List<Rect>();
        // A second game supplies the reference positions. It is disposed before this test's own
        // game goes on, and inside the block PauseMenu.instance is the second game's menu.
        using (var road = new GameFixture(frameLength: 1f / 60f))
        {
            road.Tap(road.Panels.start_button);
            road.Host.RunFrames(30);
            road.Host.PressKey(SlimeRunner.Engine.Key.Escape);
            road.Host.Step();
            foreach (var row in PauseMenu.instance!.rows)
            {
                home.Add(UiLayout.ScreenRectOf(row));
            }
        }

        // The other game was the thread's current one; this test's game is again.
        _ = Host.Runtime.Enter();

        GoTo(screen);
        Key(SlimeRunner.Engine.Key.Escape);
        Assert.True(Menu.is_paused);
        for (var i = 0; i < Menu.rows.Count; i++)
        {
            Assert.True(Menu.rows[i].ActiveSelf, $"{PauseRows.All[i].name} is shown");
            // Compared by index with the positions taken on the road: a dimmed row that was hidden
            // or closed up would shift the ones below it.
            Assert.Equal(home[i], UiLayout.ScreenRectOf(Menu.rows[i]));
        }

        // The rule, the button and the look must agree: CanAct decides, the button refuses clicks,
        // and the image fades to 0.35 alpha.
        Assert.Equal(restartActs, Menu.CanAct(Restart));
        Assert.Equal(restartActs, Menu.items[Restart].GetComponent<UiButton>()!.interactable);
        Assert.Equal(restartActs ? 1f : 0.35f, Menu.items[Restart].GetComponent<UiImage>()!.color.A, 3);

        // Esc, Down, Enter: Restart level where it acts, and everywhere else the quit question, never an end.
        Host.RunSeconds(0.4f);
        // Focus starts on the first row. One Down lands on Restart where it acts; elsewhere it
        // passes over it to Controls, and a second Down reaches Quit.
        Key(SlimeRunner.Engine.Key.Down);
        Assert.Equal(restartActs ? Restart : PauseRows.IndexOf("Controls"), Menu.focus);
        if (!restartActs)
        {
            Key(SlimeRunner.Engine.Key.Down);
            Assert.Equal(Quit, Menu.focus);
            // A tap goes round the focus order, so skipping the row by keys would not be enough to
            // keep it from acting.
            Tap(Menu.items[Restart].GetComponent<UiButton>()!);
            Assert.True(Menu.is_paused, "a click on the dimmed Restart level does nothing");
            // Focus is still on Quit after the dead click, so Enter opens the question, and
            // quit_requested stays false until that is answered.
            Key(SlimeRunner.Engine.Key.Enter);
            Assert.True(Menu.confirming_quit);
            Assert.False(Menu.quit_requested);
        }
    }

    [Fact]
    public void Quit_asks_first_with_no_focused_and_esc_or_no_keeps_the_game()
    {
        Key(SlimeRunner.Engine.Key.Escape);
        Host.RunSeconds(0.4f);
        Menu.PressItem(Quit);
        Assert.True(Menu.confirming_quit && Menu.quit_confirm.ActiveSelf);
        Assert.Equal("Quit the game?", Menu.quit_confirm.Find("Card/Text")!.GetComponent<UiText>()!.text);
        // In the question, focus 0 is No and 1 is Yes.
        Assert.Equal(0, Menu.confirm_focus);
        Assert.True(Menu.quit_confirm.Find("Card/NoButtonFocus")!.ActiveSelf);

        // Enter at once is too soon; after the delay it answers No.
        Key(SlimeRunner.Engine.Key.Enter);
        Assert.True(Menu.confirming_quit);
        // The question has a key delay of its own, counted from when it opens, so the time already
        // spent on the panel does not help.
        Host.RunSeconds(0.4f);
        Key(SlimeRunner.Engine.Key.Enter);
        Assert.False(Menu.confirming_quit || Menu.quit_requested);
        Assert.True(Menu.is_paused);

        // Esc means No and leaves the panel up.
        Menu.PressItem(Quit);
        Key(SlimeRunner.Engine.Key.Escape);
        Assert.False(Menu.confirming_quit || Menu.quit_requested);
        Assert.True(Menu.is_paused && Menu.panel.ActiveSelf);

        // A press beside the question is No too.
        Menu.PressItem(Quit);
        // A point in the corner of the view, outside the question's card.
        Host.Input.Tap(5f, 5f);
        Host.Step();
        Assert.False(Menu.confirming_quit || Menu.quit_requested);

        // Yes, by the keys.
        Menu.PressItem(Quit);
        // The question has been opened anew, so its key delay must pass again before Right and
        // Space count.
        Host.RunSeconds(0.4f);
        Key(SlimeRunner.Engine.Key.Right);
        Assert.Equal(1, Menu.confirm_focus);
        Key(SlimeRunner.Engine.Key.Space);
        Assert.True(Menu.quit_requested);
    }

    [Fact]
    public void Yes_by_a_click_quits()
    {
        Key(SlimeRunner.Engine.Key.Escape);
        Menu.PressItem(Quit);
        // Unlike the keys, the click is sent with no wait run after the question opens.
        Tap(Menu.quit_confirm.Find("Card/YesButton")!.GetComponent<UiButton>()!);
        Assert.True(Menu.quit_requested);
    }

    /// <summary>
    /// Focus pauses on a change from true to false: in true, true, false that is the third frame.
    /// In true, false, true, true it is the second, and the pause then stays. False or null from
    /// the start is no loss, so nothing happens. Being minimised pauses by itself, even for a
    /// window that never had the focus.
    /// </summary>
    public static TheoryData<bool?[], bool, bool> FocusRuns => new()
    {
        // Focus seen frame by frame, minimised at the end, and whether the game ends up paused.
        { [true, true, false], false, true },
        { [true, false, true, true], false, true },
        { [false, false, false], false, false },
        { [null, null, null], false, false },
        { [true, true, true], true, true },
        { [false, false], true, true },
        { [true, true, true], false, false },
    };

    [Theory]
    [MemberData(nameof(FocusRuns))]
    public void Losing_the_focus_it_had_or_being_minimised_pauses_and_focus_back_does_not_resume(bool?[] focus, bool minimised, bool paused)
    {
        StartAndRun(10);
        foreach (var f in focus)
        {
            // Each value lasts one frame, so a loss shows as a difference between two neighbouring
            // frames.
            Host.Runtime.WindowFocused = f;
            Host.Step();
        }

        // Set after the focus run and given its own frame, so the rows with steady focus test
        // minimising alone.
        Host.Runtime.WindowMinimized = minimised;
        Host.Step();
        Assert.Equal(paused, Menu.is_paused);
    }

    [Fact]
    public void Without_pause_on_focus_loss_a_lost_focus_plays_on()
    {
        StartAndRun(10);
        GameSettings.Current.pause_on_focus_loss.Value = false;
        // The window is first seen with focus, so what follows is a real loss that would pause
        // with the setting on. Minimising is covered by the same setting.
        Host.Runtime.WindowFocused = true;
        Host.Step();
        Host.Runtime.WindowFocused = false;
        Host.Runtime.WindowMinimized = true;
        Host.RunFrames(5);
        Assert.False(Menu.is_paused);
    }

    [Fact]
    public void The_switches_change_the_sessions_settings_by_key_and_by_click()
    {
        Key(SlimeRunner.Engine.Key.Escape);
        Host.RunSeconds(0.4f);
        var settings = GameSettings.Current;

        // The level has not started, so Restart is dimmed and skipped: two Downs go by Controls to
        // Quit.
        Key(SlimeRunner.Engine.Key.Down);
        Key(SlimeRunner.Engine.Key.Down);
        Assert.Equal(Quit, Menu.focus);
        Assert.True(Menu.panel.Find("Card/Quit/Focus")!.ActiveSelf);
        Key(SlimeRunner.Engine.Key.Down);
        // Right switches reduce_motion on and Enter flips it back. Tab then moves to the next row
        // as Down does.
        Key(SlimeRunner.Engine.Key.Right);
        Assert.True(settings.reduce_motion.Value);
        Key(SlimeRunner.Engine.Key.Enter);
        Assert.False(settings.reduce_motion.Value);
        Key(SlimeRunner.Engine.Key.Tab);
        Key(SlimeRunner.Engine.Key.Space);
        Assert.True(settings.show_frame_rate.Value);

        // The choices: Right steps up and stops at the last, Enter goes round.
        var textSize = PauseRows.IndexOf("TextSize");
        Key(SlimeRunner.Engine.Key.Down);
        Assert.Equal(textSize, Menu.focus);
        Key(SlimeRunner.Engine.Key.Right);
        Key(SlimeRunner.Engine.Key.Right);
        // There are three sizes, 0 to 2, so by the third Right the value is at the end and must
        // stay at 2 instead of going round.
        Key(SlimeRunner.Engine.Key.Right);
        Assert.Equal(2, settings.text_size.Value);
        Assert.Equal("150%", Menu.items[textSize].Find("Text")!.GetComponent<UiText>()!.text);
        // Enter steps too, but from the last choice it goes on to the first, 2 to 0.
        Key(SlimeRunner.Engine.Key.Enter);
        Assert.Equal(0, settings.text_size.Value);
        Key(SlimeRunner.Engine.Key.Down);
        Key(SlimeRunner.Engine.Key.Right);
        Assert.Equal(SteeringHelp.Light, settings.steering_help.Value);
        Assert.Equal("LIGHT", Menu.items[PauseRows.IndexOf("SteeringHelp")].Find("Text")!.GetComponent<UiText>()!.text);

        var sound = PauseRows.IndexOf("Sound");
        var music = PauseRows.IndexOf("Music");
        var effects = PauseRows.IndexOf("Effects");
        Tap(SceneLookup.Component<UiButton>(Menu.items[sound]));
        Assert.False(settings.sound_on.Value);
        Assert.Equal("OFF", Menu.items[sound].Find("Text")!.GetComponent<UiText>()!.text);

        // Mute moves no slider; each shows its value.
        Key(SlimeRunner.Engine.Key.Down);
        Key(SlimeRunner.Engine.Key.Down);
        Assert.Equal(music, Menu.focus);
        // Each Left takes off a tenth: two bring the music from 1 to 0.8, and one below brings the
        // effects to 0.9.
        Key(SlimeRunner.Engine.Key.Left);
        Key(SlimeRunner.Engine.Key.Left);
        Assert.Equal(0.8f, settings.music_volume.Value, 3);
        Assert.Equal("80%", Menu.items[music].Find("Text")!.GetComponent<UiText>()!.text);
        Key(SlimeRunner.Engine.Key.Down);
        Assert.Equal(effects, Menu.focus);
        Key(SlimeRunner.Engine.Key.Left);
        Assert.Equal(0.9f, settings.effects_volume.Value, 3);
        Assert.Equal("90%", Menu.items[effects].Find("Text")!.GetComponent<UiText>()!.text);
        // Moving a slider while muted must not switch the sound back on.
        Assert.False(settings.sound_on.Value);

        // The slider under the pointer: its left end is silence.
        var track = UiLayout.ScreenRectOf(Menu.items[effects].Find("Track")!);
        // The tap lands 2 px left of the track, so the value must stop at 0 and not go below. Y is
        // flipped because the rectangle counts from the top and the input from the bottom.
        Host.Input.Tap(track.X - 2f, Host.Runtime.ScreenSize.Y - (track.Y + track.Height / 2f));
        Host.Step();
        Assert.InRange(settings.effects_volume.Value, 0f, 0.02f);
        Assert.Equal("0%", Menu.items[effects].Find("Text")!.GetComponent<UiText>()!.text);
        Assert.True(Menu.is_paused);
    }

    [Fact]
    public void The_open_panel_shows_a_setting_changed_elsewhere_at_once()
    {
        Key(SlimeRunner.Engine.Key.Escape);
        // Reads the text on the row's item, what the player sees, and not the setting behind it.
        string Shown(string row) => Menu.items[PauseRows.IndexOf(row)].Find("Text")!.GetComponent<UiText>()!.text;

        // M switches the sound with the panel open, and the Sound row must follow although the
        // panel did not make the change.
        Key(SlimeRunner.Engine.Key.M);
        Assert.Equal("OFF", Shown("Sound"));

        // Set by the program (a replay's set-up, say), not by the panel: no frame needs to pass.
        var settings = GameSettings.Current;
        settings.steering_help.Value = SteeringHelp.Strong;
        // 9 is beyond the last choice and is brought back to 2, so the row shows 150%.
        settings.text_size.Value = 9;
        settings.effects_volume.Value = 0.35f;
        Assert.Equal("STRONG", Shown("SteeringHelp"));
        Assert.Equal("150%", Shown("TextSize"));
        Assert.Equal("35%", Shown("Effects"));
    }

    [Fact]
    public void Changing_the_effects_volume_plays_one_test_sound_at_most_every_150_ms_and_music_off_greys_the_music()
    {
        // A fresh counting audio takes the place of the host's, so sounds and volumes can be read
        // back.
        Host.Runtime.Audio = new CountingAudio();
        var settings = GameSettings.Current;
        settings.music_available.Value = false;
        Key(SlimeRunner.Engine.Key.Escape);
        var music = PauseRows.IndexOf("Music");
        var effects = PauseRows.IndexOf("Effects");
        Assert.False(Menu.CanAct(music), "the music's volume is dimmed without music");
        // Without music the volume reads as 0 in the setting, on the row and at the audio alike.
        Assert.Equal(0f, settings.music_volume.Value);
        Assert.Equal("0%", Menu.items[music].Find("Text")!.GetComponent<UiText>()!.text);
        Assert.Equal(0f, Host.Runtime.Audio.MusicVolume);

        // A drag along the track, a new value every frame for a second: about one sound per 150 ms, each at its level.
        var track = UiLayout.ScreenRectOf(Menu.items[effects].Find("Track")!);
        var y = Host.Runtime.ScreenSize.Y - (track.Y + track.Height / 2f);
        // Counted before the drag, so sounds played earlier do not enter the result.
        var before = Host.Runtime.Audio.Count(Sounds.panel_button);
        Host.Input.Press(track.X + track.Width - 1f, y);
        for (var i = 0; i < 60; i++)
        {
            // Goes from the right end to 1/60 of the track, about 0.017, which is why the final
            // volume must lie under 0.05.
            Host.Input.MoveTo(track.X + track.Width * (1f - i / 60f), y);
            Host.Step();
        }

        Host.Input.Release();
        Host.Step();
        var sounds = Host.Runtime.Audio.Count(Sounds.panel_button) - before;
        // One second over 0.15 s is about 6.7, so 5 to 7 sounds fit the limit, where one per frame
        // would give about 60.
        Assert.InRange(sounds, 5, 7);
        Assert.InRange(Host.Runtime.Audio.EffectsVolume, 0f, 0.05f);
        Assert.Equal(settings.effects_volume.Value, Host.Runtime.Audio.EffectsVolume);
    }

    [Fact]
    public void Restart_level_mid_fight_leaves_nothing_pending_that_ends_the_level_later()
    {
        RoadPlay.RunToTheFight(this);
        // Noted before the restart, to show later that no pending step moved the game to another
        // level.
        var level = Levels.current_level;
        // A shot in the air and the boss on its way: the fight has steps pending.
        RoadPlay.AimAndShoot(this, () => Player.Node.Position + new Vector3(0f, 30f, 40f));
        Host.RunSeconds(0.5f);
        Key(SlimeRunner.Engine.Key.Escape);
        Assert.True(Menu.CanAct(Restart), "Restart level acts in an undecided fight");
        Menu.PressItem(Restart);
        Host.Step();

        // The restart removes the stage component, shuts the fight's move panel and leaves no
        // timer in use; a timer still running could act on the level after it was reset.
        Assert.Null(Host.Find("The-Game/FightStage").GetComponent<FightStage>());
        Assert.False(Value.press_move_panel.Enabled);
        Assert.All(GameContext.Current.timer_event_list, t => Assert.False(t.is_used));
        Assert.False(Value.timer_event1.is_used);

        // Eight seconds on the wait panel give any step left from the fight time to show itself as
        // an end card or a changed level.
        Host.RunSeconds(8f);
        Assert.True(Panels.wait_panel.ActiveSelf);
        Assert.False(Panels.end_panel.ActiveSelf);
        Assert.Equal(level, Levels.current_level);
        // The camera must be back on the runner's own target after the fight.
        Assert.Same(Player.Node.Find("MainFollowTarget"), Value.follow_camera.follow_target);

        // And the level plays again from its start.
        Tap(Panels.start_button);
        Host.RunSeconds(1f);
        Assert.True(Panels.game_panel.ActiveSelf);
        Assert.NotNull(Player.move_path);
    }

    [Fact]
    public void A_shot_held_before_the_pause_is_not_fired_by_its_release()
    {
        RoadPlay.RunToTheFight(this);
        var gun = Player.slime_gun!;
        // A set count, so one wrongly fired shot would show as 2.
        gun.allow_bullet_count = 3;
        Host.Press(375f, 400f);
        Host.Step();
        Key(SlimeRunner.Engine.Key.Escape);
        // Letting go is what fires in a fight. Here it happens under the pause, so neither this
        // frame nor the 30 after resuming may fire.
        Host.Release();
        Host.Step();
        Key(SlimeRunner.Engine.Key.Escape);
        Host.RunFrames(30);

        Assert.Equal(3, gun.allow_bullet_count);
        Assert.All(gun.all_bullets, b => Assert.False(b.is_pushed));
    }
}
