using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>How the player's body answers a touch of one kind of goods (the switch in Player.HitReactions.cs).</summary>
public enum PlayerReaction
{
    /// <summary>Harmless: the goods reacts on its own and the body is untouched. A name without a reaction is no error.</summary>
    None,

    /// <summary>The body loses a part, or the player dies with none left.</summary>
    Cut,

    /// <summary>A shield flashes up (or, with no part left, the bomb just blows), then the cut.</summary>
    ShieldThenCut,

    /// <summary>The slime joins the body.</summary>
    Merge,
}

/// <summary>One kind of road goods: its class, the player's answer, whether the autopilot avoids it, and its sound.</summary>
public sealed record GoodsKind(Type type, PlayerReaction reaction, bool avoided, SoundCue? sound)
{
    /// <summary>The exact class name the player's switch tells kinds apart by.</summary>
    public string name => type.Name;

    /// <summary>Plays this kind's sound, if it has one; called when the goods is touched.</summary>
    public void PlaySound(int variant = 0)
    {
        if (sound is { } cue)
        {
            Sound.Play(cue, variant);
        }
    }
}

/// <summary>
/// Every kind of road goods in one place. A new kind is one row here plus, if the body reacts, a case in the player's
/// switch; a test fails for a road goods class missing from this table.
/// </summary>
public static class GoodsKinds
{
    public static readonly GoodsKind trap = new(typeof(Trap), PlayerReaction.Cut, avoided: true, Sounds.trap);
    public static readonly GoodsKind pipe = new(typeof(Pipe), PlayerReaction.Cut, avoided: true, Sounds.pipe);
    public static readonly GoodsKind spines = new(typeof(GroundSpineGroup), PlayerReaction.Cut, avoided: true, Sounds.spines);
    public static readonly GoodsKind bomb = new(typeof(Bomb), PlayerReaction.ShieldThenCut, avoided: true, Sounds.bomb);

    /// <summary>Its sound is played by the player, with the body size as the variant.</summary>
    public static readonly GoodsKind slime = new(typeof(Slime), PlayerReaction.Merge, avoided: false, Sounds.merge);

    public static readonly GoodsKind red_bean = new(typeof(RedBean), PlayerReaction.None, avoided: false, Sounds.bean);
    public static readonly GoodsKind green_bean = new(typeof(GreenBean), PlayerReaction.None, avoided: false, Sounds.bean);
    public static readonly GoodsKind break_wall = new(typeof(BreakWall), PlayerReaction.None, avoided: false, Sounds.wall);
    public static readonly GoodsKind other = new(typeof(OtherGoods), PlayerReaction.None, avoided: false, null);

    /// <summary>The whole table.</summary>
    public static readonly GoodsKind[] all = [trap, pipe, spines, bomb, slime, red_bean, green_bean, break_wall, other];

    /// <summary>The row for <paramref name="type"/>, or none for a class missing from the table; read once per goods when it is made.</summary>
    public static GoodsKind? Of(Type type)
    {
        foreach (var kind in all)
        {
            if (kind.type == type)
            {
                return kind;
            }
        }

        return null;
    }
}
