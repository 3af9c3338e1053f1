using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>A ray in world space; <see cref="Direction"/> has unit length when it comes from a camera.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
