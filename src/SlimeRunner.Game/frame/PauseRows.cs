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
        PauseRow.Switch("ReduceMotion", "Reduce motion", s => s.reduce_motion),
        PauseRow.Switch("ShowFrameRate", "Show frame rate", s => s.show_frame_rate),
        PauseRow.Choice("TextSize", "Text size", [("100%", 0), ("125%", 1), ("150%", 2)], s => s.text_size),
        PauseRow.Choice("SteeringHelp", "Steering help", [("OFF", SteeringHelp.Off), ("LIGHT", SteeringHelp.Light), ("STRONG", SteeringHelp.Strong)], s => s.steering_help),
        PauseRow.Switch("Sound", "Sound", s => s.sound_on),
        PauseRow.Slider("Music", "Music", s => s.music_volume, canAct: _ => GameSettings.Current.music_available.Value),
        PauseRow.Slider("Effects", "Effects", s => s.effects_volume, sounds: true),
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
