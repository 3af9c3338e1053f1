using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The fighter interface: the runner gives only the walk onto the stage a body.
public abstract partial class Runner
{
    public abstract Node FighterTrans { get; }

    public abstract object? Weapon { get; }

    /// <summary>One physics step toward the stand position in world axes; "run" goes off on arrival.</summary>
    public virtual bool WalkToStage(Vector3 runner_walk_velocity, Vector3 runner_stand_pos)
    {
        Node.Position += runner_walk_velocity;
        if (Vector3.Distance(Node.Position, runner_stand_pos) > 0.1f)
        {
            return true;
        }

        _anim?.SetBool(_run_hash, false);
        return false;
    }

    public abstract event Action? GetHurtHandle;

    public abstract void PrepareFight(IFight? rival, Action? FightPushHandle);

    public abstract void StayFight(IFight? rival);

    public abstract void OnceFight(IFight? rival);

    public abstract void FightPerform(string fight_perform, IFight? rival);

    public abstract void EndFight();

    public abstract void GetHurt(object[]? args);

    public abstract void SwitchLife(bool alive);
}
