/*
 * Reads the physics world's colliders and joints afresh on each call and draws them as lines,
 * keeping no state between frames. Draw picks a colour through ColourOf, then outlines the shape;
 * joints come after the colliders. Shapes are worked out in engine space and converted with
 * Space.ToRaylib just before drawing.
 */
using System.Numerics;
using Raylib_cs;
using SlimeRunner.Engine;
using RlColor = Raylib_cs.Color;

namespace SlimeRunner.Desktop;

/// <summary>
/// Wireframes of the physics world over the scene (option --physics-debug, key F3): triggers yellow, static
/// colliders grey, dynamic bodies green (dark green asleep), kinematic bodies blue, spring joints magenta.
/// Called inside the scene's 3D pass.
/// </summary>
internal static class PhysicsDebugDraw
{
    private static readonly RlColor Trigger = new(255, 210, 40, 255);
    private static readonly RlColor Static = new(150, 150, 150, 255);
    private static readonly RlColor Dynamic = new(60, 220, 90, 255);
    private static readonly RlColor Sleeping = new(30, 110, 45, 255);
    private static readonly RlColor Kinematic = new(70, 140, 255, 255);
    private static readonly RlColor Joint = new(230, 60, 230, 255);

    public static void Draw(EngineRuntime runtime)
    {
        if (runtime.Physics is not PhysicsWorld world)
        {
            return;
        }

        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var colour = ColourOf(c);
            // A collider that is neither a box nor a sphere matches no case and draws nothing.
            switch (c)
            {
                case BoxCollider box:
                    DrawBox(box, colour);
                    break;
                case SphereCollider sphere:
                    sphere.GetWorldSphere(out var centre, out var radius);
                    Raylib.DrawSphereWires(Space.ToRaylib(centre), radius, 6, 8, colour);
                    break;
            }
        }

        var joints = world.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            joints[i].GetWorldAnchors(out var a, out var b);
            var ra = Space.ToRaylib(a);
            var rb = Space.ToRaylib(b);
            Raylib.DrawLine3D(ra, rb, Joint);
            Raylib.DrawSphereWires(ra, 0.03f, 3, 4, Joint);
        }
    }

    /// <summary>
    /// The order of the tests decides: a trigger is yellow even when it has a body, and a kinematic
    /// body stays blue even while asleep.
    /// </summary>
    private static RlColor ColourOf(Collider c)
    {
        if (c.IsTrigger)
        {
            return Trigger;
        }

        var body = c.AttachedRigidBody;
        if (body is null)
        {
            return Static;
        }

        return body.IsKinematic ? Kinematic : body.IsSleeping ? Sleeping : Dynamic;
    }

    private static void DrawBox(BoxCollider box, RlColor colour)
    {
        box.GetWorldBox(out var centre, out var half, out var rotation);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var k = 0; k < 8; k++)
        {
            // Each bit of k picks the side on one axis: 1 for X, 2 for Y, 4 for Z. So k = 5
            // (binary 101) is +X, -Y, +Z.
            var local = new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            corners[k] = Space.ToRaylib(centre + Vector3.Transform(local, rotation));
        }

        // The twelve edges join corners that differ in one bit.
        for (var k = 0; k < 8; k++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Drawing only from the corner whose bit is clear gives each edge once: 8 corners
                // times 3 bits, halved, is 12. Corner 1 skips bit 1 and draws to 3 and 5; corner 7
                // draws none.
                if ((k & bit) == 0)
                {
                    Raylib.DrawLine3D(corners[k], corners[k | bit], colour);
                }
            }
        }
    }
}
