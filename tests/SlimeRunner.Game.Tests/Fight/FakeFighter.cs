/*
 * Stands in for a fighter and adds most of the stage's calls to Calls in the order they come, so
 * that a test can check the sequence. PrepareFight stores the rival and the handler, and GetHurt
 * raises that handler, which is how a hit becomes a score. FakeWeapon is the weapon it offers,
 * with moves that do nothing.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Fight;

/// <summary>A fighter that walks like the runner and writes down everything the stage asks of it.</summary>
public sealed class FakeFighter : Component, IFight
{
    public readonly List<string> Calls = [];
    public readonly FakeWeapon Gun = new();

    public event Action? GetHurtHandle;

    public IFight? Rival { get; private set; }

    public bool Alive { get; private set; } = true;

    public Node FighterTrans => Node;

    public object? Weapon => Gun;

    public bool WalkToStage(Vector3 walk_velocity, Vector3 origin_pos)
    {
        // The whole velocity is added per call, not scaled by time. Arrival means within 0.1 of
        // the goal, so a step longer than 0.2 can jump over it.
        Node.Position += walk_velocity;
        if (Vector3.Distance(Node.Position, origin_pos) > 0.1f)
        {
            return true;
        }

        Calls.Add("arrived");
        return false;
    }

    public void PrepareFight(IFight? rival, Action? FightPushHandle)
    {
        Calls.Add("PrepareFight");
        Rival = rival;
        // Assignment replaces an earlier handler instead of adding to it; with null, GetHurt does
        // nothing.
        GetHurtHandle = FightPushHandle;
    }

    public void StayFight(IFight? rival) => Calls.Add("StayFight");

    public void OnceFight(IFight? rival) => Calls.Add("OnceFight");

    public void FightPerform(string fight_perform, IFight? rival) => Calls.Add(fight_perform);

    /// <summary>
    /// Only logged: the handler stays, so a later GetHurt still scores.
    /// </summary>
    public void EndFight() => Calls.Add("EndFight");

    /// <summary>A hit: scores for the rival through the handler the stage gave.</summary>
    public void GetHurt(object[]? args) => GetHurtHandle?.Invoke();

    public void SwitchLife(bool alive)
    {
        Alive = alive;
        Calls.Add(alive ? "alive" : "dead");
    }
}

public sealed class FakeWeapon : IMove
{
    public bool AllowMove { get; set; } = true;

    public void Move(float move_spped, Vector3 move_direction)
    {
    }

    public void MoveEnd(Vector3 mouse_vec, ref Vector3 rocker_base_vec)
    {
    }
}
