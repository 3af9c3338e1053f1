using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>Game code's view of the current runtime's physics world: ray casts.</summary>
public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) =>
        throw new NotImplementedException();
}
