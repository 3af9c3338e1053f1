/*
 * Builds three parentless building nodes that the scene hands to EndBuildingManager as its
 * building modules. Each builder gets a root from Building, then adds its parts through Fragment,
 * which gives every part the same look, collider and body setup. Fragments are direct children of
 * the root, placed by their centres with Y = 0 as the ground, so a part's underside is its centre
 * height minus half its height.
 */
using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>
/// The end building templates for "ResultGround": small toy-block buildings whose every child is a loose fragment
/// (its look, a box and a kinematic rigid body), so a broken building falls apart and a reset stacks it again.
/// </summary>
internal static class BuildingContent
{
    public static Node[] Templates() => [Tower(), House(), Windmill()];

    private static Node Tower()
    {
        var tower = Building("Tower");
        Color[] bands = [Color.FromHex(0xFFD6A5), Color.FromHex(0xFFADAD), Color.FromHex(0xFDFFB6), Color.FromHex(0xCAFFBF), Color.FromHex(0x9BF6FF)];
        // Blocks are 1.2 high and centred 1.2 apart, so each rests on the one below: the first
        // spans 0 to 1.2, the fifth 4.8 to 6. Widths shrink from 2.4 to 1.68. The roof and flag
        // heights are fixed, so a sixth band would run into the roof.
        for (var i = 0; i < bands.Length; i++)
        {
            var size = 2.4f - 0.18f * i;
            Fragment(tower, "Block" + (i + 1), new Vector3(0f, 0.6f + 1.2f * i, 0f), new Vector3(size, 1.2f, size), bands[i]);
        }

        Fragment(tower, "Roof", new Vector3(0f, 6.6f, 0f), new Vector3(1.9f, 0.6f, 1.9f), Color.FromHex(0xBDB2FF));
        Fragment(tower, "Flag", new Vector3(0f, 7.5f, 0f), new Vector3(0.12f, 1.2f, 0.12f), Palette.White);
        return tower;
    }

    private static Node House()
    {
        var house = Building("House");
        var wall = Color.FromHex(0xFFF1E6);
        Fragment(house, "Front", new Vector3(0f, 1.2f, -1.4f), new Vector3(3.2f, 2.4f, 0.3f), wall);
        Fragment(house, "Back", new Vector3(0f, 1.2f, 1.4f), new Vector3(3.2f, 2.4f, 0.3f), wall);
        // Side walls are 2.5 deep to fit between the inner faces of front and back at Z = -1.25
        // and 1.25, so the boxes meet without overlapping.
        Fragment(house, "Left", new Vector3(-1.45f, 1.2f, 0f), new Vector3(0.3f, 2.4f, 2.5f), wall * 0.95f);
        Fragment(house, "Right", new Vector3(1.45f, 1.2f, 0f), new Vector3(0.3f, 2.4f, 2.5f), wall * 0.95f);
        Fragment(house, "Door", new Vector3(0f, 0.7f, -1.6f), new Vector3(0.8f, 1.4f, 0.12f), Color.FromHex(0xB07A52));
        var roof = Color.FromHex(0xFF6F61);
        // The opposite 35 degree tilts raise the inner ends of both slabs, which meet in a ridge
        // near X = 0.
        Fragment(house, "RoofLeft", new Vector3(-0.85f, 2.95f, 0f), new Vector3(2f, 0.3f, 3.4f), roof).LocalEulerAngles = new Vector3(0f, 0f, 35f);
        Fragment(house, "RoofRight", new Vector3(0.85f, 2.95f, 0f), new Vector3(2f, 0.3f, 3.4f), roof).LocalEulerAngles = new Vector3(0f, 0f, -35f);
        Fragment(house, "Chimney", new Vector3(0.9f, 3.4f, 0.6f), new Vector3(0.45f, 1f, 0.45f), Color.FromHex(0xE07A5F));
        return house;
    }

    private static Node Windmill()
    {
        var mill = Building("Windmill");
        Fragment(mill, "Base", new Vector3(0f, 1f, 0f), new Vector3(2.2f, 2f, 2.2f), Color.FromHex(0xE9EDC9));
        Fragment(mill, "Middle", new Vector3(0f, 2.9f, 0f), new Vector3(1.8f, 1.8f, 1.8f), Color.FromHex(0xFEFAE0));
        Fragment(mill, "Top", new Vector3(0f, 4.3f, 0f), new Vector3(1.4f, 1f, 1.4f), Color.FromHex(0xD4A373));
        var sail = Color.FromHex(0xFAEDCD);
        var hub = new Vector3(0f, 4.3f, -0.85f);
        // Both sails take the same 20 degree turn, one tall and one wide, so they stay a
        // right-angled cross. Each is 0.1 thick and SailB sits 0.1 further forward, so they touch
        // without cutting into each other.
        Fragment(mill, "SailA", hub, new Vector3(0.5f, 4.4f, 0.1f), sail).LocalEulerAngles = new Vector3(0f, 0f, 20f);
        Fragment(mill, "SailB", hub + new Vector3(0f, 0f, -0.1f), new Vector3(4.4f, 0.5f, 0.1f), sail).LocalEulerAngles = new Vector3(0f, 0f, 20f);
        Fragment(mill, "Hub", hub + new Vector3(0f, 0f, -0.2f), new Vector3(0.45f, 0.45f, 0.3f), Color.FromHex(0xD4A373));
        return mill;
    }

    private static Node Building(string name)
    {
        var building = new Node(name);
        building.AddComponent<EndBuilding>();
        return building;
    }

    /// <summary>
    /// Size goes into the node's scale, which stretches the unit box look and the collider alike,
    /// so neither is sized separately. The node is returned so callers can tilt the whole fragment.
    /// </summary>
    private static Node Fragment(Node building, string name, Vector3 centre, Vector3 size, Color colour)
    {
        var fragment = new Node(name, building) { LocalPosition = centre, LocalScale = size };
        Looks.UnitBox(fragment, colour);
        fragment.AddComponent<BoxCollider>();
        var body = fragment.AddComponent<RigidBody>();
        // Kinematic bodies ignore gravity and pushes, so the stack stands still until this is
        // switched off.
        body.IsKinematic = true;
        // Mass follows volume: the tower's lowest block gets 2.4 * 1.2 * 2.4 * 0.4, about 2.76.
        // The flag would get about 0.007, so the floor lifts it to 0.3 and keeps thin parts from
        // being nearly weightless.
        body.Mass = MathF.Max(0.3f, size.X * size.Y * size.Z * 0.4f);
        return fragment;
    }
}
