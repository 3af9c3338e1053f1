using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>The designs of every sound cue the game raises.</summary>
public static class GameSounds
{
    /// <summary>A fresh catalog: effects and the two loops, nothing rendered yet.</summary>
    public static SoundCatalog Catalog() => new SoundCatalog()
        .Effect(Sounds.button, EffectDesigns.Button())
        .Effect(Sounds.start, EffectDesigns.Start())
        .Effect(Sounds.merge, EffectDesigns.Merge())
        .Effect(Sounds.bean, EffectDesigns.Bean())
        .Effect(Sounds.trap, EffectDesigns.Trap())
        .Effect(Sounds.pipe, EffectDesigns.Pipe())
        .Effect(Sounds.spines, EffectDesigns.Spines())
        .Effect(Sounds.bomb, EffectDesigns.Bomb())
        .Effect(Sounds.wall, EffectDesigns.Wall())
        .Effect(Sounds.last_part_lost, EffectDesigns.LastPartLost())
        .Effect(Sounds.shot, EffectDesigns.Shot())
        .Effect(Sounds.boss_hit, EffectDesigns.BossHit())
        .Effect(Sounds.wall_stick, EffectDesigns.WallStick())
        .Effect(Sounds.boss_down, EffectDesigns.BossDown())
        .Effect(Sounds.boss_attack, EffectDesigns.BossAttack())
        .Effect(Sounds.win, EffectDesigns.Win())
        .Effect(Sounds.loss, EffectDesigns.Loss())
        // The pause panel's buttons click like every other button; only their cue plays through a pause.
        .Effect(Sounds.panel_button, EffectDesigns.Button())
        .Music(Sounds.road_music, MusicDesigns.Road())
        .Music(Sounds.fight_music, MusicDesigns.Fight());
}
