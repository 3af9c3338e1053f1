using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>
/// The real scene with the road cleared, brought to the fight quickly: the start button, the carrier put just before
/// the end line, and the end line's own contact. The gun holds as many shots as slimes were counted in.
/// </summary>
public class HudFixture : GameFixture
{
    public HudFixture()
        : base(clearRoad: true)
    {
    }

    public SlimeGun Gun => Player.slime_gun!;

    public Node Stage => Host.Find("The-Game/FightStage");

    public Vector3 BossChest => Stage.Find("Boss/Ragdoll/Body/Chest")!.Position + new Vector3(0f, 0.6f, 0f);

    /// <summary>Counts <paramref name="slimes"/> merges in, starts, and touches the end line from just before it.</summary>
    public void ToTheEndLine(int slimes)
    {
        for (var i = 0; i < slimes; i++)
        {
            Player.player_exp_counter!.UpdateExp(true);
        }

        Tap(Panels.start_button);
        var endLine = Stage.Find("EndLine")!;
        Carrier.Position = endLine.Position - new Vector3(0f, 0f, 1f);
        Player.HitTrigger(endLine);
        Host.Step();
    }

    /// <summary>On to the moment the gun opens to the pointer.</summary>
    public void ToTheFight(int slimes)
    {
        ToTheEndLine(slimes);
        Host.RunUntil("the gun opened", () => Value.press_move_panel.Enabled, 600);
    }

    /// <summary>One release with no aiming: the gun fires wherever it points (up and away from the boss here).</summary>
    public void FireAway()
    {
        var x = Host.Runtime.ScreenSize.X / 2f;
        Host.Press(x, 400f);
        Host.Step();
        for (var i = 0; i < 10; i++)
        {
            Host.MoveTo(x, 400f + 40f * (i + 1));
            Host.Step();
        }

        Host.Release();
        Host.Step();
    }

    public void RunUntilEndCard(string description, int maxFrames = 3000) => Host.RunUntil(description, () => Panels.end_panel.ActiveSelf, maxFrames);
}
