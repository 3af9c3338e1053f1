using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// What makes the road's goods read from the runner's seat: a soft round shadow on the road under each one, so its
/// distance shows, and over each hazard a red pointer high enough to stay in view over the biggest slime in front of it.
/// Neither is counted in a recording's fingerprints: they only show what is there.
/// </summary>
internal static class GoodsMarks
{
    private static readonly Lazy<Mesh> Disc = new(() => MeshFactory.Cylinder(0.5f, 1f, 20));
    private static readonly Lazy<Mesh> Pointer = new(() => MeshFactory.Cone(0.5f, 1f, 12));
    private static readonly Color ShadowColour = Palette.Ink.WithAlpha(0.28f);
    private static readonly Color PointerColour = Color.FromHex(0xFF3B4E);

    /// <summary>How high over the road a hazard's pointer floats: over the top of a slime of ten parts seen from behind.</summary>
    public const float PointerHeight = 2.7f;

    /// <summary>A flat dark disc <paramref name="width"/> across (and <paramref name="depth"/> deep) on the road at <paramref name="ground"/>.</summary>
    public static void Shadow(Node parent, Vector3 ground, float width, float depth)
    {
        var shadow = new Node("Shadow", parent)
        {
            LocalPosition = ground + new Vector3(0f, 0.02f, 0f),
            LocalScale = new Vector3(width, 0.01f, depth),
            Fingerprinted = false,
        };
        Looks.Draw(shadow, Disc.Value, ShadowColour);
    }

    /// <summary>A red cone pointing down at the hazard, <see cref="PointerHeight"/> over the road at <paramref name="ground"/>.</summary>
    public static void HazardPointer(Node parent, Vector3 ground)
    {
        var pointer = new Node("HazardPointer", parent)
        {
            LocalPosition = ground + new Vector3(0f, PointerHeight, 0f),
            LocalEulerAngles = new Vector3(180f, 0f, 0f),
            LocalScale = new Vector3(0.45f, 0.55f, 0.45f),
            Fingerprinted = false,
        };
        Looks.Draw(pointer, Pointer.Value, PointerColour, emission: 0.5f);
    }
}
