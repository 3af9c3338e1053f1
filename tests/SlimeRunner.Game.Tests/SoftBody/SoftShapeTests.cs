/*
 * Checks the components that turn loose bones into a soft body, a cube of eight bones or a sphere
 * of side bones around a root, and a small follower that copies another node's pose. Each test
 * adds the component, fills its fields and only then steps the host, because the step is what
 * makes the component act. The joints are then read back through JointsOf as index pairs, so the
 * shape of the net can be compared without knowing the order in which it was built.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.SoftBody;

public sealed class SoftShapeTests : SoftBodyFixture
{
    // Corners of a unit cube laid out so that each pair the cube never joins, (0,5) (1,4) (2,7) (3,6), is a body diagonal.
    private static readonly Vector3[] CubeCorners =
    [
        new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1),
        new(0, 1, 1), new(1, 1, 1), new(1, 1, 0), new(1, 0, 1),
    ];

    [Fact]
    public void A_soft_cube_joins_every_edge_and_face_diagonal_and_no_body_diagonal()
    {
        var bones = Bones(CubeCorners);
        var cube = World.AddComponent<SoftCubeCreator>();
        cube.bones = bones;
        // The bones must be assigned before this step, since the joints checked below exist only
        // after it.
        Host.Step();

        var joints = JointsOf(bones);
        // Eight bones with four outgoing joints each give 32.
        Assert.Equal(32, joints.Count);
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal(4, joints.Count(j => j.From == i));
            Assert.Equal(4, joints.Count(j => j.To == i));
        }

        // Putting the smaller index first makes a joint from 3 to 0 and one from 0 to 3 the same
        // pair, so doubled connections show up as duplicates.
        var pairs = joints.Select(j => (Math.Min(j.From, j.To), Math.Max(j.From, j.To))).ToList();
        var distinct = pairs.Distinct().ToList();
        // Eight corners form 28 pairs; without the 4 body diagonals 24 remain, 12 edges and 12
        // face diagonals.
        Assert.Equal(24, distinct.Count);
        // These eight pairs are joined twice, which accounts for the total: 24 + 8 = 32 joints.
        Assert.Equal(
            new[] { (0, 3), (0, 6), (1, 2), (1, 7), (2, 4), (3, 5), (4, 7), (5, 6) },
            distinct.Where(p => pairs.Count(q => q == p) == 2).Order());
        foreach (var (a, b) in distinct)
        {
            // Edge length 1 or face diagonal √2, never the body diagonal √3.
            Assert.True(Vector3.Distance(CubeCorners[a], CubeCorners[b]) < 1.5f, $"({a}, {b}) is a body diagonal");
        }

        // No spring or damper was set on this cube, so these are the component's defaults.
        Assert.All(joints, j => Assert.Equal((100f, 0.2f), (j.Joint.Spring, j.Joint.Damper)));
    }

    [Fact]
    public void Cube_bones_are_always_free_and_dynamic_with_the_designers_collider()
    {
        var bones = Bones(CubeCorners);
        var cube = World.AddComponent<SoftCubeCreator>();
        cube.bones = bones;
        cube.rigidbody_mass = 3f;
        cube.collider_size = 0.5f;
        cube.shape = ColliderCreator.ColliderShape.Sphere;
        cube.spring = 40f;
        cube.damper = 2f;
        Host.Step();

        // The cube has no kinematic or constraint setting in this test; both values are expected
        // whatever mass, size and shape were chosen.
        Assert.All(bones, b =>
        {
            var body = b.GetComponent<RigidBody>()!;
            Assert.Equal((3f, false, RigidBodyConstraints.None), (body.Mass, body.IsKinematic, body.Constraints));
            Assert.Equal(0.5f, b.GetComponent<SphereCollider>()!.Radius);
        });
        Assert.All(JointsOf(bones), j => Assert.Equal((40f, 2f), (j.Joint.Spring, j.Joint.Damper)));
    }

    [Fact]
    public void A_soft_sphere_ties_each_side_bone_to_a_root_that_always_weighs_ten()
    {
        var bones = Bones(5);
        var sphere = World.AddComponent<SoftSphereCreator>();
        sphere.root = bones[0];
        sphere.side_bones = bones[1..];
        sphere.shape = ColliderCreator.ColliderShape.Box;
        // The two sizes differ so that a mix-up between root and side colliders would show.
        sphere.root_colli_size = 0.4f;
        sphere.side_colli_size = 0.1f;
        sphere.rigidbody_mass = 2f;
        sphere.root_is_kinematic = true;
        sphere.spring = 30f;
        Host.Step();

        var root = bones[0].GetComponent<RigidBody>()!;
        // The mass of 2 set above applies to the side bones only; the root keeps 10. The kinematic
        // flag works the other way round and reaches the root alone.
        Assert.Equal((10f, true, RigidBodyConstraints.FreezeRotation), (root.Mass, root.IsKinematic, root.Constraints));
        // The root gets a sphere collider even though the chosen shape is Box, which only the side
        // bones follow.
        Assert.Equal(0.4f, bones[0].GetComponent<SphereCollider>()!.Radius);
        Assert.Empty(bones[0].GetComponents<SpringJoint>());
        foreach (var side in bones[1..])
        {
            var body = side.GetComponent<RigidBody>()!;
            Assert.Equal((2f, false), (body.Mass, body.IsKinematic));
            Assert.Equal(new Vector3(0.1f), side.GetComponent<BoxCollider>()!.Size);
        }

        var joints = JointsOf(bones);
        // Bone 0 is the root and starts no joint; each side bone starts exactly one, and all of
        // them end at index 0.
        Assert.Equal([1, 2, 3, 4], joints.Select(j => j.From));
        Assert.All(joints, j => Assert.Equal((0, 30f, 0.2f), (j.To, j.Joint.Spring, j.Joint.Damper)));
    }

    [Fact]
    public void A_test_spring_node_keeps_to_its_point()
    {
        var bones = Bones(2);
        var follower = bones[0].AddComponent<TestSpring>();
        follower.point = bones[1];
        bones[1].Position = new Vector3(4f, 5f, 6f);
        bones[1].EulerAngles = new Vector3(10f, 20f, 30f);

        Host.Step();

        Assert.Equal(new Vector3(4f, 5f, 6f), bones[0].Position);
        var euler = bones[0].EulerAngles;
        // Angles are compared to three decimals, because a rotation that passes through
        // floating-point conversion may not come back bit for bit.
        Assert.Equal(10f, euler.X, 3);
        Assert.Equal(20f, euler.Y, 3);
        Assert.Equal(30f, euler.Z, 3);
    }
}
