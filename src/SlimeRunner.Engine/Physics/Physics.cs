using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>Game code's view of the current runtime's physics world.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2): the mask ray casts use when given none.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// Casts a ray against the colliders on the layers of <paramref name="layerMask"/> (see <see cref="LayerMask"/>)
    /// and gives the nearest hit within <paramref name="maxDistance"/> world units. False when nothing is hit,
    /// when the direction is zero, or when the runtime has no physics world.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (PhysicsWorld.Current is { } world)
        {
            return world.Raycast(origin, direction, out hit, maxDistance, layerMask);
        }

        hit = default;
        return false;
    }

    /// <summary>True when a ray hits anything on the layers of <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Gravity of the current runtime's world, in units per second squared.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            if (PhysicsWorld.Current is { } world)
            {
                world.Gravity = value;
            }
        }
    }
}
