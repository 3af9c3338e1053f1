using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Puts broken things together again: records the local placement of a node's children (the fragments) and later
/// restores it, with each fragment's rigid body kinematic and still.
/// </summary>
public sealed class BreakRecycle
{
    /// <summary>The local position of each child of <paramref name="recycle_object"/>, in child order.</summary>
    public void GetFragmentsPos(Node recycle_object, out Vector3[] fragments_pos)
    {
        fragments_pos = new Vector3[recycle_object.ChildCount];
        for (var i = 0; i < fragments_pos.Length; i++)
        {
            fragments_pos[i] = recycle_object.GetChild(i).LocalPosition;
        }
    }

    /// <summary>The local Euler angles (degrees) of each child of <paramref name="recycle_object"/>, in child order.</summary>
    public void GetFragmentsEulerAngle(Node recycle_object, out Vector3[] fragments_euler)
    {
        fragments_euler = new Vector3[recycle_object.ChildCount];
        for (var i = 0; i < fragments_euler.Length; i++)
        {
            fragments_euler[i] = recycle_object.GetChild(i).LocalEulerAngles;
        }
    }

    /// <summary>
    /// Every child back to its recorded local position and angles (a null array stands for all zero), its rigid body
    /// kinematic with no velocity.
    /// </summary>
    public void RecycleFragments(Node recycle_object, Vector3[]? fragments_pos, Vector3[]? fragments_euler)
    {
        for (var i = 0; i < recycle_object.ChildCount; i++)
        {
            var fragment = recycle_object.GetChild(i);
            var body = SceneLookup.Component<RigidBody>(fragment);

            // Kinematic first, so physics does not move the fragment again before it is put back.
            body.IsKinematic = true;
            fragment.LocalPosition = fragments_pos is null ? Vector3.Zero : fragments_pos[i];
            fragment.LocalEulerAngles = fragments_euler is null ? Vector3.Zero : fragments_euler[i];
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
