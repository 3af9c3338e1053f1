using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// Brick walls on "BrickWall" behind and beside the stage, so shots that miss stick somewhere, and the ground the
/// knocked-down boss and the bullets land on. A wall's node sits on its face toward the player: a bullet pins itself
/// just in front of the wall node's z. Side walls come in short pieces so that holds the length of the wall.
/// </summary>
internal static class StageWalls
{
    public const float BackZ = 28f;
    public const float BackHeight = 7.5f;
    public const float SideX = 8.3f;
    public const float SideHeight = 3.2f;
    private const float SidePiece = 2f;
    private const float SideFrom = 4f;
    private const float Thickness = 1f;

    private static readonly Color Brick = Color.FromHex(0xEE8D6B);
    private static readonly Color Mortar = Color.FromHex(0xFFF1E2);
    private static readonly Color Cap = Color.FromHex(0xFFF3D6);
    private static readonly Color Lawn = Color.FromHex(0x8FD97A);

    public static void Build(Node stage)
    {
        Ground(new Node("StageGround", stage));
        var walls = new Node("BrickWalls", stage);
        var wallLayer = FightLayers.BrickWall;

        var back = new Node("BackWall", walls) { LocalPosition = new Vector3(0f, 0f, BackZ), Layer = wallLayer };
        var width = 2f * SideX + Thickness;
        WallBox(back, new Vector3(0f, BackHeight / 2f, Thickness / 2f), new Vector3(width, BackHeight, Thickness), Pictures.Bricks(16, 15, Brick, Mortar));
        Looks.LocalBox(back, "Cap", new Vector3(0f, BackHeight + 0.15f, Thickness / 2f), new Vector3(width + 0.3f, 0.3f, Thickness + 0.3f), Cap, rounded: true);

        var sideBricks = Pictures.Bricks(2, 6, Brick, Mortar);
        foreach (var side in new[] { -1f, 1f })
        {
            for (var z = SideFrom; z < BackZ - 0.01f; z += SidePiece)
            {
                var piece = new Node(side < 0f ? "LeftWall" : "RightWall", walls)
                {
                    LocalPosition = new Vector3(side * SideX, 0f, z + SidePiece / 2f),
                    Layer = wallLayer,
                };
                WallBox(piece, new Vector3(0f, SideHeight / 2f, 0f), new Vector3(Thickness, SideHeight, SidePiece), sideBricks);
                Looks.LocalBox(piece, "Cap", new Vector3(0f, SideHeight + 0.12f, 0f), new Vector3(Thickness + 0.2f, 0.24f, SidePiece), Cap);
            }
        }
    }

    /// <summary>One solid box for the floor, the lawns either side and the space behind the back wall.</summary>
    private static void Ground(Node ground)
    {
        ground.LocalPosition = new Vector3(0f, -0.5f, 14f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(32f, 1f, 34f);
        foreach (var side in new[] { -1f, 1f })
        {
            Looks.Box(ground, "Lawn", new Vector3(side * 11.8f, -0.32f, 14f), Quaternion.Identity, new Vector3(7f, 0.6f, 29f), Lawn);
        }
    }

    private static void WallBox(Node wall, Vector3 centre, Vector3 size, Texture bricks)
    {
        var box = wall.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        var look = Looks.LocalBox(wall, "Bricks", centre, size, Color.White);
        look.GetComponent<MeshRenderer>()!.Material.MainTexture = bricks;
    }
}
