using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>What a ray cast hit: the nearest accepted collider.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray meets the collider's surface.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, in world space.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to <see cref="Point"/>, in world units.</summary>
    public float Distance;

    /// <summary>The collider hit.</summary>
    public Collider Collider;
}
