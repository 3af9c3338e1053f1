namespace SlimeRunner.Game;

/// <summary>
/// The pause panel's rows, top to bottom. The content builds one row of widgets per entry and the panel drives them
/// from the same entry, so adding a row is adding one line here (a setting it shows lives in <see cref="GameSettings"/>).
/// Rows keep their places on every screen: one that cannot act is dimmed and skipped by the focus, never moved.
/// </summary>
public static class PauseRows
{
    public static IReadOnlyList<PauseRow> All { get; } =
    [
        PauseRow.Button("Resume", "RESUME", PauseRowLook.Main, m => m.Resume()),
        PauseRow.Button("Restart", "RESTART LEVEL", PauseRowLook.Plain, m => m.RestartLevel(), _ => PauseMenu.LevelInPlay()),
        PauseRow.Button("Controls", "CONTROLS", PauseRowLook.Plain, m => m.OpenControls()),
        PauseRow.Button("Quit", "QUIT", PauseRowLook.Warning, m => m.AskQuit()),
        PauseRow.Switch("ReduceMotion", "Reduce motion", s => s.reduce_motion, (s, on) => s.reduce_motion = on),
        PauseRow.Switch("ShowFrameRate", "Show frame rate", s => s.show_frame_rate, (s, on) => s.show_frame_rate = on),
        PauseRow.Choice("TextSize", "Text size", ["100%", "125%", "150%"], s => s.text_size, (s, i) => s.text_size = i),
        PauseRow.Choice("SteeringHelp", "Steering help", ["OFF", "LIGHT", "STRONG"], s => (int)s.steering_help, (s, i) => s.steering_help = (SteeringHelp)i),
        PauseRow.Switch("Sound", "Sound", s => s.sound_on, (s, on) => s.sound_on = on),
        PauseRow.Slider("Music", "Music", s => s.music_volume, (s, v) => s.music_volume = v, canAct: _ => GameSettings.Current.music_available),
        PauseRow.Slider("Effects", "Effects", s => s.effects_volume, (s, v) => s.effects_volume = v, sounds: true),
    ];

    /// <summary>The index of the row named <paramref name="name"/>, or −1.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (All[i].name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
