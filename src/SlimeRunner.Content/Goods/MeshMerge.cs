using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// One mesh made of several placed, coloured shapes. Goods whose whole look must vanish with one renderer (a bean)
/// draw such a mesh; the colours ride on the vertices, so the material stays white.
/// </summary>
internal static class MeshMerge
{
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Color Colour);

    public static Mesh Combine(string name, params Part[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        foreach (var part in parts)
        {
            var first = vertices.Count;
            var source = part.Mesh;
            for (var i = 0; i < source.Vertices.Length; i++)
            {
                vertices.Add(StableMath.Transform(source.Vertices[i], part.Transform));
                var n = i < source.Normals.Length ? StableMath.TransformNormal(source.Normals[i], part.Transform) : Vector3.UnitY;
                normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                colours.Add(part.Colour);
            }

            foreach (var index in source.Indices)
            {
                indices.Add(first + index);
            }
        }

        return new Mesh(name)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Colors = [.. colours],
            Indices = [.. indices],
        };
    }

    /// <summary>Scale, then turn (Euler degrees), then move.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 scale, Vector3 euler = default) =>
        StableMath.Multiply(StableMath.Multiply(Matrix4x4.CreateScale(scale), Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(euler))), Matrix4x4.CreateTranslation(position));
}
