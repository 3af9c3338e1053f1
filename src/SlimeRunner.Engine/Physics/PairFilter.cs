using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace SlimeRunner.Engine;

/// <summary>
/// Jitter's broad-phase filter: pairs with a trigger never reach the solver (triggers are found after the step),
/// and the limbs of one ragdoll do not collide with each other. Jitter asks once, when a pair is first found.
/// </summary>
internal sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        if ((world.TryGetCollider(a, out var ca) && ca.IsTrigger) || (world.TryGetCollider(b, out var cb) && cb.IsTrigger))
        {
            return false;
        }

        return !(a.RigidBody?.Tag is RigidBody ra && b.RigidBody?.Tag is RigidBody rb &&
                 ra.Ragdoll is { } ragdoll && ReferenceEquals(ragdoll, rb.Ragdoll));
    }
}
