using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SlimeRunner.Engine;

// Parking: a rigid body or static collider that leaves the world keeps its Jitter body, emptied and made static, for
// when it comes back. Bullets and goods are hidden and shown again all game long; a new Jitter body each time was
// garbage per shot, and its contact tables grew anew with every first contact.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Takes an emptied body out of play: no shapes (so no contacts, triggers or rays), no constraints, static (so no
    /// island, no integration and nothing wakes it).
    /// </summary>
    private void Park(JBody body)
    {
        foreach (var constraint in body.Constraints)
        {
            _world.Remove(constraint);
        }

        body.MotionType = MotionType.Static;

        // Asleep at once, not at the next step's sleep check: a body shown again right away must wake as a new one.
        if (body.Island is { } island && island.Bodies.Count == 1)
        {
            _world.ForceSleepIsland(island);
        }
    }

    /// <summary>The parked body, when it is still one of this world's, for reuse; null otherwise.</summary>
    private JBody? Unpark(JBody? parked)
    {
        if (parked is null)
        {
            return null;
        }

        if (!parked.IsValid || !ReferenceEquals(parked.World, _world) || parked.Shapes.Count > 0)
        {
            Release(parked);
            return null;
        }

        return parked;
    }

    /// <summary>Removes a parked body from its world for good (its component is destroyed or no longer needs it).</summary>
    internal static void Release(JBody? parked)
    {
        if (parked is { IsValid: true })
        {
            parked.World.Remove(parked);
        }
    }
}
