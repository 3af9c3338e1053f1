using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace SlimeRunner.Desktop;

/// <summary>
/// The engine's world is left-handed (+z forward); Raylib's is right-handed. Mirroring z maps one onto the other,
/// so every point, direction and matrix crosses over through here and game code never sees the difference.
/// </summary>
internal static class Space
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A node's local-to-world matrix (row vectors, engine world) as Raylib's model matrix.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static RlColor ToRaylib(Engine.Color c) =>
        new(Engine.Color.ToByte(c.R), Engine.Color.ToByte(c.G), Engine.Color.ToByte(c.B), Engine.Color.ToByte(c.A));
}
