/*
 * Takes the real scene as the fixture leaves it after start-up and checks the state that later
 * code relies on. The tests go from the shared anchors in Value, through the generated road paths,
 * to the first level, the player and the camera. Expected nodes are looked up by their scene
 * paths, so renaming or moving a node in the scene breaks these tests as it would break the
 * lookups.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>The real scene after its first frame: anchors, road paths, serve modes, panels, player, camera.</summary>
public sealed class StartUpTests : GameFixture
{
    [Fact]
    public void The_anchors_point_at_the_scene_contract()
    {
        Assert.Same(Host.FindActive("The-Game"), Value.project_main);
        Assert.Same(Host.FindActive("The-UI").Find("Canvas"), Value.project_canvas);
        Assert.Same(Host.FindActive("The-Resources"), Value.project_resources);
        Assert.Same(Host.FindActive("The-Game").Find("MainCamera"), Value.follow_camera.Node);
        Assert.Same(Value.project_canvas.Find("MovePanel"), Value.move_panel);
        // Both input panels are components of the same node, so only their Enabled flags tell
        // which one is listening; at the start that is the auto panel.
        Assert.Same(Value.move_panel, Value.auto_move_panel.Node);
        Assert.Same(Value.move_panel, Value.press_move_panel.Node);
        Assert.True(Value.auto_move_panel.Enabled, "the player manager started the auto panel");
        Assert.False(Value.press_move_panel.Enabled);

        var timers = Host.Find("ServeModes/Public");
        Assert.Same(timers, Value.timer_event1.Node);
        Assert.Same(timers, Value.timer_event2.Node);
        // Both timers sit on one node, so comparing nodes is not enough to show that they are two
        // separate components.
        Assert.NotSame(Value.timer_event1, Value.timer_event2);
        Assert.DoesNotContain(Value.timer_event1, TimerEvent.timer_event_list);
        Assert.NotNull(GameObserver.public_timer_event);
    }

    [Fact]
    public void The_start_up_node_is_gone_after_the_first_frame()
    {
        Assert.Null(Host.Scene.FindPath("GameRoot"));
        // The value -1 stands for any other analytics service, so the check fails on a wrong type
        // as well as on a wrong number of starts.
        Assert.Equal(1, Host.Runtime.Services.Get<IAnalyticsService>() is OfflineAnalytics a ? a.StartCount : -1);
    }

    [Fact]
    public void Every_game_road_has_its_path_with_the_points_of_its_sections_in_order()
    {
        Assert.Equal(6, GameRoads.ChildCount);
        Assert.Equal(6, RoadPaths.ChildCount);
        for (var i = 0; i < 6; i++)
        {
            // Rebuilds the expected list from the road itself, section by section, passing over
            // sections without "Points".
            var expected = new List<Vector3>();
            foreach (var section in GameRoads.GetChild(i).Children)
            {
                var points = section.Find("Points");
                if (points is not null)
                {
                    expected.AddRange(points.Children.Select(p => p.Position));
                }
            }

            var path = RoadPaths.GetChild(i);
            Assert.Equal("path", path.Name);
            // Two empty lists would compare equal, so this makes sure there is something to
            // compare.
            Assert.True(expected.Count > 20, "a road worth running");
            Assert.Equal(expected, path.Children.Select(p => p.Position));
        }

        Assert.Equal(0, Host.Find("The-Resources/SlimeBullets").Position.Length());
    }

    [Fact]
    public void The_first_level_waits_with_its_road_shown_and_the_player_at_its_start()
    {
        Assert.Equal(1, Levels.current_level);
        Assert.True(GameRoads.GetChild(0).ActiveSelf);
        Assert.All(GameRoads.Children.Skip(1), r => Assert.False(r.ActiveSelf));
        Assert.True(Panels.wait_panel.ActiveSelf);
        Assert.False(Panels.game_panel.ActiveSelf);
        Assert.False(Panels.end_panel.ActiveSelf);

        Assert.Same(Host.Find("The-Game/StandPos"), Player.Node.Parent);
        // The player stands at zero within its carrier, so it is the carrier that has to be at the
        // road's start. The small tolerance allows for float rounding.
        var start = GameRoads.GetChild(0).Find("StartSection/StartPos")!.Position;
        Assert.True(Vector3.Distance(start, Carrier.Position) < 1e-4f);
        Assert.Equal(Vector3.Zero, Player.Node.LocalPosition);
        Assert.False(Player.AllowMove);
        Assert.Single(Host.Find("ServeModes/Single").GetComponent<PlayerManager>()!.runners_list);
    }

    [Fact]
    public void The_camera_registered_the_four_views_and_follows_the_runner()
    {
        var map = Value.follow_camera.follow_target_map;
        // Compares the names in order as well as in content, so registering the views in another
        // order fails too.
        Assert.Equal(["runner_main", "runner_main2", "stage", "boss"], map.Keys);
        Assert.Same(Player.Node.Find("MainFollowTarget"), Value.follow_camera.follow_target);
        Assert.Same(Host.Find("The-Game/FightStage/Boss/BossFollowTarget"), map["boss"]);

        // The camera is given 30 frames to reach its target before the distance is measured.
        Host.RunFrames(30);
        Assert.True(Vector3.Distance(map["runner_main"].Position, Value.follow_camera.Node.Position) < 0.01f);
    }

    [Fact]
    public void The_road_width_rule_reads_six_from_the_start_section()
    {
        var start = GameRoads.GetChild(0).Find("StartSection")!;
        var mesh = start.GetComponent<MeshRenderer>()!.Mesh!;

        // The width is the mesh's extent along Y times the node's X scale, and Abs drops the sign
        // that a mirrored scale would give.
        Assert.Equal(6f, MathF.Abs(mesh.Bounds.Size.Y * start.LocalScale.X), 4);
    }
}
