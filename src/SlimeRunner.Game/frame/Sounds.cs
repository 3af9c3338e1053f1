using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>The game's sound cues; the content gives each one its design.</summary>
public static class Sounds
{
    public static readonly SoundCue button = new(0, "button");
    public static readonly SoundCue start = new(1, "start");

    /// <summary>A wild slime merged; played with the body size as its variant, so the bloop climbs as the slime grows.</summary>
    public static readonly SoundCue merge = new(2, "merge");

    public static readonly SoundCue bean = new(3, "bean");
    public static readonly SoundCue trap = new(4, "trap");
    public static readonly SoundCue pipe = new(5, "pipe");
    public static readonly SoundCue spines = new(6, "spines");
    public static readonly SoundCue bomb = new(7, "bomb");
    public static readonly SoundCue wall = new(8, "wall");
    public static readonly SoundCue last_part_lost = new(9, "last_part_lost");
    public static readonly SoundCue shot = new(10, "shot");
    public static readonly SoundCue boss_hit = new(11, "boss_hit");
    public static readonly SoundCue wall_stick = new(12, "wall_stick");
    public static readonly SoundCue boss_down = new(13, "boss_down");
    public static readonly SoundCue boss_attack = new(14, "boss_attack");
    public static readonly SoundCue win = new(15, "win");
    public static readonly SoundCue loss = new(16, "loss");

    /// <summary>The pause panel's buttons: the one sound a paused game makes.</summary>
    public static readonly SoundCue panel_button = new(17, "panel_button", PlaysWhilePaused: true);

    public static readonly SoundCue road_music = new(30, "road_music");
    public static readonly SoundCue fight_music = new(31, "fight_music");

    /// <summary>The road loop's level behind the wait panel.</summary>
    public const float wait_music_level = 0.45f;

    /// <summary>Every effect cue, in id order.</summary>
    public static readonly SoundCue[] effects =
    [
        button, start, merge, bean, trap, pipe, spines, bomb, wall, last_part_lost, shot, boss_hit, wall_stick, boss_down,
        boss_attack, win, loss, panel_button,
    ];
}
