using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Fight;

/// <summary>
/// The fight's camera views frame what the player needs: the stage view shows the player's stand position and the
/// whole boss; the aiming view shows the boss from its feet to its head with the sight on it.
/// </summary>
public sealed class FightViewTests : GameFixture
{
    private SlimeRunner.Engine.Camera Camera => Value.follow_camera.Node.GetComponent<SlimeRunner.Engine.Camera>()!;

    private Node BossBody => Host.Find("The-Game/FightStage/Boss/Ragdoll/Body");

    private bool OnScreen(Vector3 world, float margin = 20f)
    {
        var s = Camera.WorldToScreenPoint(world);
        var size = Host.Runtime.ScreenSize;
        return s.Z > 0f && s.X > margin && s.X < size.X - margin && s.Y > margin && s.Y < size.Y - margin;
    }

    private Vector3 BossHead => BossBody.Find("Chest/Head")!.Position + new Vector3(0f, 1.5f, 0f);

    [Fact]
    public void Where_two_stage_tiles_overlap_their_drawn_tops_never_share_a_plane()
    {
        var tiles = Host.Find("The-Game/FightStage/Floor").Children.Where(n => n.Name == "Tile")
            .Select(n => n.GetComponent<MeshRenderer>()!.WorldBounds!.Value).OrderBy(b => b.Center.Z).ToArray();

        Assert.True(tiles.Length > 1);
        for (var i = 1; i < tiles.Length; i++)
        {
            // The two overlap along the stage, so equal tops would fight for the same pixels as the camera moves.
            Assert.True(tiles[i].Min.Z < tiles[i - 1].Max.Z, $"tiles {i - 1} and {i} do not overlap");
            Assert.True(MathF.Abs(tiles[i].Max.Y - tiles[i - 1].Max.Y) >= 0.005f,
                $"tiles {i - 1} and {i} have their tops at {tiles[i - 1].Max.Y} and {tiles[i].Max.Y}");
        }
    }

    [Fact]
    public void The_stage_view_shows_where_the_player_stands_and_the_whole_boss()
    {
        RoadPlay.RunToTheEndLine(this);
        Host.RunFrames(5);

        var stand = Host.Find("The-Game/FightStage/EndLine").Position + new Vector3(0f, 0f, 2f);
        Assert.True(OnScreen(stand));
        Assert.True(OnScreen(Player.Node.Position));
        Assert.True(OnScreen(BossBody.Position));
        Assert.True(OnScreen(BossHead));
    }

    [Fact]
    public void The_aiming_view_looks_over_the_gun_at_the_boss_with_the_sight_on_it()
    {
        RoadPlay.RunToTheFight(this);
        Host.Step();

        Assert.Same(Player.Node.Find("MainFollowTarget2"), Value.follow_camera.follow_target);
        Assert.True(OnScreen(BossBody.Position));
        Assert.True(OnScreen(BossHead));
        var gun = Player.slime_gun!;
        Assert.True(OnScreen(gun.hit_pos));
        Assert.True(OnScreen(gun.Node.Position));
        // Straight ahead the barrel already points at the boss.
        Assert.True(Physics.Raycast(gun.fire_point!.Position, gun.fire_point.Forward, out var hit, 400f, LayerMask.GetMask("BossBody")));
        Assert.Equal(hit.Point, gun.hit_pos);
    }
}
