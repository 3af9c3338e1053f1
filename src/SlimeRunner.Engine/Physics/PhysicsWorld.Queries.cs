using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace SlimeRunner.Engine;

// Ray casts against the tree, filtered by layer mask through a cached delegate (no allocation per ray).
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPreFilter;
    private int _rayMask;
    private bool _rayHitsTriggers;


    /// <summary>Ray casts hit trigger colliders too. Default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) up to
    /// <paramref name="maxDistance"/> units against colliders on the layers of <paramref name="layerMask"/>.
    /// Bodies are where the last physics step left them; static colliders are where their nodes are now.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        EnsureAttachments();
        SyncStaticColliders();
        var dir = direction / length;
        _rayMask = layerMask;
        _rayHitsTriggers = QueriesHitTriggers;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPreFilter, null, out var proxy, out var normal, out var lambda) ||
            proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var collider))
        {
            return false;
        }

        var n = normal.ToNumerics();
        hit.Point = origin + dir * lambda;
        hit.Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir;
        hit.Distance = lambda;
        hit.Collider = collider;
        return true;
    }

    private bool AcceptRayProxy(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _shapeOwners.TryGetValue(shape, out var c) &&
        (_rayHitsTriggers || !c.IsTrigger) && (_rayMask & (1 << (c.Node.Layer & 31))) != 0;

    /// <summary>Static colliders moved since the last step are put where their nodes are, for queries between steps.</summary>
    private void SyncStaticColliders()
    {
        var statics = CollectionsMarshal.AsSpan(_statics);
        for (var i = 0; i < statics.Length; i++)
        {
            ref var entry = ref statics[i];
            var node = entry.Node;
            var version = node.TransformVersion;
            var c = entry.Collider;
            if (version == entry.SeenVersion || node.LossyScale != c.SeenScale)
            {
                continue; // a rescaled one is rebuilt in the next step
            }

            entry.SeenVersion = version;
            Place(c.Body!, node);
            if (c.InGrid)
            {
                _staticTriggers.Move(c);
            }

            StampStatic(c);
        }
    }
}
