using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Used once at start-up: makes "RoadPaths" (one "path" of "point" nodes per game road, in level order) and the empty
/// "SlimeBullets" under the resources root. Later users find these nodes again by name.
/// </summary>
public sealed class ResourcesCreator
{
    private readonly Node _the_resources;
    private Node? _game_roads;
    private Node? _road_paths;
    private Node? _slime_bullets;

    public ResourcesCreator()
    {
        _the_resources = Value.project_resources;
    }

    public void CreateResources()
    {
        CreateCatalog();
        CreateRoadPath();
    }

    public void CreateCatalog()
    {
        _game_roads = SceneLookup.Child(_the_resources, "GameRoads");
        CreateNewRoot(ref _road_paths, "RoadPaths");
        CreateNewRoot(ref _slime_bullets, "SlimeBullets");
    }

    /// <summary>Copies the world positions of every section's "Points" children, section after section.</summary>
    public void CreateRoadPath()
    {
        var roads = _game_roads!;
        for (var i = 0; i < roads.ChildCount; i++)
        {
            var path = new Node("path");
            path.SetParent(_road_paths, worldPositionStays: true);
            var road = roads.GetChild(i);
            for (var j = 0; j < road.ChildCount; j++)
            {
                var points = road.GetChild(j).Find("Points");
                if (points is null)
                {
                    continue;
                }

                for (var k = 0; k < points.ChildCount; k++)
                {
                    var point = new Node("point");
                    point.SetParent(path, worldPositionStays: true);
                    point.Position = points.GetChild(k).Position;
                }
            }
        }
    }

    /// <summary>A new node at the world origin under the resources root, stored in <paramref name="root"/>.</summary>
    public void CreateNewRoot(ref Node? root, string name)
    {
        root = new Node(name);
        root.SetParent(_the_resources, worldPositionStays: true);
    }
}
