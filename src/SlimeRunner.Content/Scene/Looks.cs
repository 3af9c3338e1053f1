using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// Shapes with materials for the scene's props. Meshes are made once and shared; each renderer gets its own material.
/// </summary>
internal static class Looks
{
    private static readonly Lazy<Mesh> UnitCube = new(MeshFactory.Cube);
    private static readonly Lazy<Mesh> RaisedSlab = new(() => Raised(MeshFactory.Cube(), RoadBuilder.SeamLift / RoadBuilder.SlabThickness));
    private static readonly Lazy<Mesh> Ball = new(() => MeshFactory.Sphere(0.5f, 14, 9));
    private static readonly Lazy<Mesh> SmallBall = new(() => MeshFactory.Sphere(0.5f, 10, 6));
    private static readonly Lazy<Mesh> Stick = new(() => MeshFactory.Cylinder(0.5f, 1f, 10));
    private static readonly Lazy<Mesh> Spike = new(() => MeshFactory.Cone(0.5f, 1f, 10));
    private static readonly Lazy<Mesh> Rounded = new(() => MeshFactory.RoundedBox(Vector3.One, 0.18f, 2));

    public static MeshRenderer Draw(Node node, Mesh mesh, Color colour, float emission = 0f)
    {
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(colour, mesh.Name) { Emission = colour * emission };
        return renderer;
    }

    private static Mesh Raised(Mesh mesh, float by)
    {
        var vertices = mesh.Vertices;
        var raised = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            raised[i] = vertices[i] + new Vector3(0f, by, 0f);
        }

        mesh.Vertices = raised;
        mesh.Name = "RaisedSlab";
        return mesh;
    }

    /// <summary>The node itself drawn as a unit cube (its scale gives the size).</summary>
    public static MeshRenderer UnitBox(Node node, Color colour) => Draw(node, UnitCube.Value, colour);

    /// <summary>
    /// A box; <paramref name="raised"/> draws it <see cref="RoadBuilder.SeamLift"/> higher (for stage tiles one
    /// slab thick), so where neighbours overlap the raised one always shows. Only the drawing moves, not the node.
    /// </summary>
    public static Node Box(Node parent, string name, Vector3 worldCentre, Quaternion rotation, Vector3 size, Color colour, bool raised = false)
    {
        var node = new Node(name, parent) { Position = worldCentre, Rotation = rotation, LocalScale = size };
        Draw(node, raised ? RaisedSlab.Value : UnitCube.Value, colour);
        return node;
    }

    /// <summary>A box placed in its parent's axes.</summary>
    public static Node LocalBox(Node parent, string name, Vector3 centre, Vector3 size, Color colour, bool rounded = false)
    {
        var node = new Node(name, parent) { LocalPosition = centre, LocalScale = size };
        Draw(node, rounded ? Rounded.Value : UnitCube.Value, colour);
        return node;
    }

    /// <summary>A ball of <paramref name="diameter"/> placed in its parent's axes.</summary>
    public static Node Sphere(Node parent, string name, Vector3 centre, float diameter, Color colour, bool small = false) =>
        Ellipsoid(parent, name, centre, new Vector3(diameter), colour, small);

    public static Node Ellipsoid(Node parent, string name, Vector3 centre, Vector3 size, Color colour, bool small = false)
    {
        var node = new Node(name, parent) { LocalPosition = centre, LocalScale = size };
        Draw(node, small ? SmallBall.Value : Ball.Value, colour);
        return node;
    }

    public static Node Cylinder(Node parent, string name, Vector3 centre, float diameter, float height, Color colour)
    {
        var node = new Node(name, parent) { LocalPosition = centre, LocalScale = new Vector3(diameter, height, diameter) };
        Draw(node, Stick.Value, colour);
        return node;
    }

    public static Node Cone(Node parent, string name, Vector3 centre, float diameter, float height, Color colour)
    {
        var node = new Node(name, parent) { LocalPosition = centre, LocalScale = new Vector3(diameter, height, diameter) };
        Draw(node, Spike.Value, colour);
        return node;
    }

    // ---- scenery ----

    public static void Tree(Node at, RoadPalette palette)
    {
        Cylinder(at, "Trunk", new Vector3(0f, 0.6f, 0f), 0.35f, 1.2f, Palette.Trunk);
        Sphere(at, "Crown", new Vector3(0f, 1.7f, 0f), 1.6f, palette.Leaf);
        Sphere(at, "Top", new Vector3(0.25f, 2.35f, -0.1f), 0.9f, palette.Leaf * 1.08f, small: true);
    }

    public static void Bush(Node at, RoadPalette palette)
    {
        Sphere(at, "Left", new Vector3(-0.45f, 0.35f, 0f), 0.9f, palette.Leaf * 0.92f, small: true);
        Sphere(at, "Right", new Vector3(0.45f, 0.35f, 0.1f), 0.8f, palette.Leaf * 0.92f, small: true);
        Sphere(at, "Middle", new Vector3(0f, 0.55f, 0f), 1f, palette.Leaf, small: true);
        Sphere(at, "Berry", new Vector3(0.2f, 0.95f, -0.35f), 0.22f, palette.Accent, small: true);
    }

    public static void Lollipop(Node at, RoadPalette palette)
    {
        Cylinder(at, "Stick", new Vector3(0f, 0.9f, 0f), 0.12f, 1.8f, Palette.White);
        var candy = Ellipsoid(at, "Candy", new Vector3(0f, 2f, 0f), new Vector3(1.1f, 1.1f, 0.35f), palette.Accent);
        candy.LocalEulerAngles = new Vector3(0f, 25f, 0f);
        Ellipsoid(at, "Swirl", new Vector3(0f, 2f, 0f), new Vector3(0.6f, 0.6f, 0.4f), Palette.White, small: true).LocalEulerAngles =
            new Vector3(0f, 25f, 0f);
    }

    public static void Mushroom(Node at, RoadPalette palette)
    {
        Cylinder(at, "Stem", new Vector3(0f, 0.4f, 0f), 0.4f, 0.8f, Palette.Cream);
        Ellipsoid(at, "Cap", new Vector3(0f, 0.85f, 0f), new Vector3(1.2f, 0.6f, 1.2f), palette.Accent);
        Sphere(at, "Dot", new Vector3(0.25f, 1.08f, -0.3f), 0.2f, Palette.White, small: true);
        Sphere(at, "Dot2", new Vector3(-0.3f, 1.05f, 0.15f), 0.16f, Palette.White, small: true);
    }

    // ---- the world ----

    public static void Camera(Node node)
    {
        node.Tag = "MainCamera";
        var camera = node.AddComponent<Engine.Camera>();
        camera.FieldOfView = 58f;
        // Designed on the portrait reference screen; a narrower window keeps the road's width in view.
        camera.ReferenceAspect = 750f / 1334f;
        camera.NearClip = 0.3f;
        camera.FarClip = 400f;
        camera.BackgroundColor = Color.FromHex(0xBDE6FF);
    }

    public static void Sun(Node node)
    {
        node.EulerAngles = new Vector3(52f, 35f, 0f);
        var light = node.AddComponent<Light>();
        light.Color = Color.FromHex(0xFFF4E0);
        light.Intensity = 0.85f;
        light.Ambient = new Color(0.55f, 0.58f, 0.66f);
    }

    /// <summary>The sea under every road: one large flat piece far below the roads.</summary>
    public static void Sea(Node world)
    {
        var sea = new Node("Sea", world) { Position = new Vector3(0f, -5f, -60f) };
        Draw(sea, MeshFactory.Plane(420f, 420f, 1), Palette.Water);
        StaticGeometry.Mark(sea);
    }

    /// <summary>The fight stage's floor and the finish arch over the end line.</summary>
    public static void Stage(Node stage)
    {
        var floor = new Node("Floor", stage);
        for (var i = 0; i < 7; i++)
        {
            var colour = i % 2 == 0 ? Color.FromHex(0xFFF3D6) : Color.FromHex(0xFFE2A8);
            // Tiles overlap a little; every other one is drawn a centimetre higher so the seam never flickers.
            Box(floor, "Tile", new Vector3(0f, -0.3f, 2f + 4f * i), Quaternion.Identity, new Vector3(16f, RoadBuilder.SlabThickness, 4.02f), colour,
                raised: i % 2 == 1);
        }

        Box(floor, "Rim", new Vector3(0f, -0.55f, 14f), Quaternion.Identity, new Vector3(16.6f, 0.8f, 28.4f), Color.FromHex(0xF2A541));

        // The arch stands well before the end line, behind every camera of the fight (even the big slime's, which
        // sits further back when the view turns to the stage), so its banner never crosses the view of the stage;
        // the checkered line stays on the end line. The banner rides high above the running camera, so it leaves
        // the top of the picture long before the camera passes under it; the posts stand on the road's rims.
        var arch = new Node("FinishArch", stage);
        var gate = new Node("Gate", arch) { LocalPosition = new Vector3(0f, 0f, -12.5f) };
        Cylinder(gate, "Left", new Vector3(-3.5f, 4.6f, 0f), 0.45f, 9.2f, Color.FromHex(0xFF6F91));
        Cylinder(gate, "Right", new Vector3(3.5f, 4.6f, 0f), 0.45f, 9.2f, Color.FromHex(0xFF6F91));
        LocalBox(gate, "Banner", new Vector3(0f, 9.6f, 0f), new Vector3(8.6f, 1.1f, 0.4f), Color.FromHex(0xFFD23F), rounded: true);
        for (var i = 0; i < 8; i++)
        {
            var colour = i % 2 == 0 ? Palette.White : Palette.Ink;
            LocalBox(arch, "Check", new Vector3(-2.625f + 0.75f * i, 0.02f, 0f), new Vector3(0.75f, 0.04f, 0.75f), colour);
        }

        StaticGeometry.Mark(floor);
        StaticGeometry.Mark(arch);
    }
}
