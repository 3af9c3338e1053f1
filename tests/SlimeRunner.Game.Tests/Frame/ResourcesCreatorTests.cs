/*
 * Builds small road trees by hand in an otherwise empty scene and compares them with the paths
 * that ResourcesCreator makes from them. Road lays out sections and points, Build runs the creator
 * and returns the new "RoadPaths" node, and WorldPoints reads the expected positions from the
 * roads. Roads have to be added before Build, since the paths are copies taken at that moment.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>Road paths built from a small hand-made "GameRoads" tree.</summary>
public sealed class ResourcesCreatorTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Node _roads;

    public ResourcesCreatorTests()
    {
        _host = new HeadlessHost();
        var resources = new Node("The-Resources", _host.Scene);
        _roads = new Node("GameRoads", resources);
        // CreateResources takes no arguments, so the tree has to be published here before Build
        // runs.
        Value.project_resources = resources;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>A road whose sections hold the given numbers of points (−1: a section without "Points").</summary>
    private Node Road(string name, params int[] pointsPerSection)
    {
        // Each road starts 100 further along z than the one before, so points taken from the wrong
        // road cannot match.
        var road = new Node(name, _roads) { Position = new Vector3(0f, 0f, 100f * _roads.ChildCount) };
        var z = 0f;
        for (var s = 0; s < pointsPerSection.Length; s++)
        {
            // Turning and unevenly scaling the sections makes local and world positions differ, so
            // copying local values would be noticed.
            var section = new Node("Section" + s, road) { EulerAngles = new Vector3(0f, 30f * s, 0f), LocalScale = new Vector3(2f, 1f, 3f) };
            if (pointsPerSection[s] < 0)
            {
                continue;
            }

            var points = new Node("Points", section);
            for (var k = 0; k < pointsPerSection[s]; k++)
            {
                // z is raised before use and runs on across sections: with 3 and 2 points the
                // offsets are 2, 4, 6, then 8, 10. Reading sections out of order would therefore
                // show.
                new Node("P", points).Position = road.Position + new Vector3(s, 0.5f * k, z += 2f);
            }
        }

        return road;
    }

    private static Vector3[] WorldPoints(Node road)
    {
        var list = new List<Vector3>();
        foreach (var section in road.Children)
        {
            var points = section.Find("Points");
            if (points is not null)
            {
                list.AddRange(points.Children.Select(p => p.Position));
            }
        }

        return [.. list];
    }

    private Node Build()
    {
        new ResourcesCreator().CreateResources();
        return _host.Find("The-Resources/RoadPaths");
    }

    [Fact]
    public void Each_road_gets_a_path_of_its_points_in_section_order()
    {
        // Covers a plain road, a hidden one with a gap in the middle, one without any points, and
        // one more after it. The empty road must still get an empty path, or the path of the last
        // road would slip to index 2 and no longer match its road number.
        var first = Road("A", 3, 2);
        var hidden = Road("B", 1, -1, 4);
        hidden.SetActive(false);
        var empty = Road("C", -1, -1);
        var last = Road("D", 2);

        var paths = Build();

        Assert.Equal(4, paths.ChildCount);
        Assert.All(paths.Children, p => Assert.Equal("path", p.Name));
        Node[] roads = [first, hidden, empty, last];
        for (var i = 0; i < roads.Length; i++)
        {
            var path = paths.GetChild(i);
            Assert.All(path.Children, p => Assert.Equal("point", p.Name));
            Assert.Equal(WorldPoints(roads[i]), path.Children.Select(p => p.Position));
        }

        Assert.Equal(5, paths.GetChild(0).ChildCount);
        Assert.Equal(0, paths.GetChild(2).ChildCount);
    }

    [Fact]
    public void Points_keep_their_world_position_only()
    {
        Road("A", 2);

        // The source point sits under a section scaled by 2, 1, 3, so a scale of one shows that
        // the section's scale was not carried over.
        var point = Build().GetChild(0).GetChild(1);

        Assert.Equal(Quaternion.Identity, point.Rotation);
        Assert.Equal(Vector3.One, point.LossyScale);
    }

    [Fact]
    public void Road_paths_and_bullets_are_new_nodes_at_the_origin_and_later_changes_are_not_followed()
    {
        var road = Road("A", 2);
        var paths = Build();
        var before = paths.GetChild(0).GetChild(0).Position;

        // Moves the source point after the build; the path point must stay where it was, being a
        // copy and not a link.
        road.Find("Section0/Points")!.GetChild(0).Position += new Vector3(5f, 0f, 0f);

        Assert.Equal(before, paths.GetChild(0).GetChild(0).Position);
        Assert.Equal(Vector3.Zero, paths.Position);
        var bullets = _host.Find("The-Resources/SlimeBullets");
        Assert.Equal(Vector3.Zero, bullets.Position);
        Assert.Equal(0, bullets.ChildCount);
    }
}
