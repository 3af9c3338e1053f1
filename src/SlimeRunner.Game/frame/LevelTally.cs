namespace SlimeRunner.Game;

/// <summary>Why an attempt was lost, as the failure card tells the player.</summary>
public enum LossReason
{
    /// <summary>Not lost (yet).</summary>
    None,

    /// <summary>A cut or a bomb on the road with no body part left.</summary>
    NoSlimeLeft,

    /// <summary>The boss reached the player while shots were left.</summary>
    BossReachedYou,

    /// <summary>The boss reached the player after the last shot was fired (or with none to fire).</summary>
    OutOfShots,
}

/// <summary>The numbers of one attempt at a level, for the HUD and the end cards; cleared at every reset.</summary>
public sealed class LevelTally
{
    /// <summary>Wild slimes that reached the player on the road.</summary>
    public int slimes_merged;

    /// <summary>Body parts taken by cuts and bombs on the road.</summary>
    public int parts_lost;

    /// <summary>Bullets fired in the fight.</summary>
    public int shots_fired;

    /// <summary>Bullets that struck the boss.</summary>
    public int boss_hits;

    public LossReason loss_reason;

    /// <summary>
    /// The three stars of a won level: the win itself, no part lost on the road, and every shot fired hitting the
    /// boss. A lost attempt earns none.
    /// </summary>
    public bool StarEarned(int star, bool won) => won && star switch
    {
        0 => true,
        1 => parts_lost == 0,
        2 => shots_fired > 0 && boss_hits >= shots_fired,
        _ => false,
    };

    public void Clear()
    {
        slimes_merged = 0;
        parts_lost = 0;
        shots_fired = 0;
        boss_hits = 0;
        loss_reason = LossReason.None;
    }
}
