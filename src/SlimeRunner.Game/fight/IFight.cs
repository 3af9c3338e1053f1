using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>A fighter on the fight stage: the stage drives the player and the boss only through this.</summary>
public interface IFight
{
    /// <summary>The node whose position is the fighter's position.</summary>
    Node FighterTrans { get; }

    /// <summary>What the pointer steers during the fight (the player's slime gun), or null.</summary>
    object? Weapon { get; }

    /// <summary>One physics step toward <paramref name="origin_pos"/>; true while still farther than 0.1 from it.</summary>
    bool WalkToStage(Vector3 walk_velocity, Vector3 origin_pos);

    /// <summary>The hurt handler, invoked by <see cref="GetHurt"/>.</summary>
    event Action? GetHurtHandle;

    /// <summary>Gets ready to fight <paramref name="rival"/>; <paramref name="FightPushHandle"/> replaces the hurt handler.</summary>
    void PrepareFight(IFight? rival, Action? FightPushHandle);

    /// <summary>Continuous fighting; no fighter does anything here.</summary>
    void StayFight(IFight? rival);

    /// <summary>One attack on <paramref name="rival"/>.</summary>
    void OnceFight(IFight? rival);

    /// <summary>A named performance; unknown names do nothing.</summary>
    void FightPerform(string fight_perform, IFight? rival);

    void EndFight();

    /// <summary>Takes one hit; no fighter reads <paramref name="args"/>.</summary>
    void GetHurt(object[]? args);

    void SwitchLife(bool alive);
}
