/*
 * Checks that a ragdoll's physical bodies copy an animated model while alive, and fall as one
 * linked figure once dead. The constructor builds two node trees with the same names under one
 * boss, adds the ragdoll component and runs two steps, so a test starts with the ragdoll alive and
 * in its pose. The tests then move the animated tree or switch the state, step the world, and
 * compare the two trees by world position.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Physics;

public sealed class ActiveRagdollTests : PhysicsFixture
{
    private readonly Node _boss;
    private readonly Node _animatedBody;
    private readonly ActiveRagdoll _ragdoll;

    public ActiveRagdollTests()
    {
        Ground();
        // As on the boss: "Body" is the animated model, "Ragdoll/Body" the physical pelvis mirroring it.
        _boss = new Node("Boss", Scene) { Position = new Vector3(0f, 0f, 10f) };
        _animatedBody = new Node("Body", _boss) { LocalPosition = new Vector3(0f, 1.2f, 0f) };
        var animatedHead = new Node("Head", _animatedBody) { LocalPosition = new Vector3(0f, 0.6f, 0f) };
        _ = animatedHead;
        var animatedArm = new Node("Arm", _animatedBody) { LocalPosition = new Vector3(0.5f, 0.3f, 0f) };
        _ = animatedArm;

        var ragdollNode = new Node("Ragdoll", _boss);
        // Box sets a world position after parenting, so all three physical parts start at the
        // world origin, away from the boss at z 10. Only the ragdoll component can bring them to
        // the pose.
        var pelvis = Box("Body", Vector3.Zero, new Vector3(0.6f, 0.6f, 0.4f), parent: ragdollNode);
        // The name has to be registered for the mask lookup in the ray test to find it. Of the
        // three parts, only the pelvis is put on this layer here.
        Host.Runtime.Layers.Register(8, "Ragdoll");
        pelvis.Layer = 8;
        Body(pelvis, mass: 5f);
        var head = Box("Head", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), parent: pelvis);
        Body(head);
        var arm = Box("Arm", Vector3.Zero, new Vector3(0.4f, 0.2f, 0.2f), parent: pelvis);
        Body(arm);
        _ragdoll = ragdollNode.AddComponent<ActiveRagdoll>();
        Steps(2);
    }

    private Node Pelvis => _ragdoll.Pelvis!.Node;

    [Fact]
    public void Alive_it_follows_the_animated_pose_kinematically()
    {
        Assert.Equal("Body", Pelvis.Name);
        Assert.Equal(3, _ragdoll.Bodies.Count);
        Assert.All(_ragdoll.Bodies, b => Assert.True(b.IsKinematic));
        Assert.True(Vector3.Distance(Pelvis.Position, _animatedBody.Position) < 1e-4f);

        // The animation walks and turns the body: the physical body follows within a step.
        _boss.Position += new Vector3(0f, 0f, -1f);
        _animatedBody.LocalRotation = Euler.ToQuaternion(0f, 30f, 0f);
        Steps(1);
        Assert.True(Vector3.Distance(Pelvis.Position, _animatedBody.Position) < 1e-4f);
        // The node and the rigid body are checked separately, the body with a looser tolerance: a
        // node in place does not prove that the simulated body came along.
        Assert.True(Vector3.Distance(_ragdoll.Pelvis!.Position, _animatedBody.Position) < 1e-3f);
        var head = Pelvis.Find("Head")!;
        Assert.True(Vector3.Distance(head.Position, _animatedBody.Find("Head")!.Position) < 1e-4f);
    }

    [Fact]
    public void Set_dead_it_falls_limp_and_stays_linked()
    {
        _ragdoll.State = RagdollState.Dead;
        Assert.All(_ragdoll.Bodies, b => Assert.False(b.IsKinematic));
        Steps(150);

        // The pelvis starts at y 1.2 above a floor whose top is at 0, so a height under 0.6 means
        // it dropped at least half way.
        Assert.True(Pelvis.Position.Y < 0.6f, $"pelvis at {Pelvis.Position.Y}");
        Assert.All(_ragdoll.Bodies, b => Assert.True(b.Node.Position.Y > 0f, "a limb fell through the ground"));
        var head = Pelvis.Find("Head")!;
        // In the pose the head sits 0.6 from the pelvis, which leaves the link 0.15 of slack.
        Assert.True(Vector3.Distance(head.Position, Pelvis.Position) < 0.75f, "the head came off");
        Assert.Equal(new Vector3(0f, 1.2f, 0f), _animatedBody.LocalPosition); // the animated body stays put
    }

    [Fact]
    public void Set_alive_again_it_returns_to_the_pose()
    {
        _ragdoll.State = RagdollState.Dead;
        Steps(100);
        // Guards the test itself: unless the pelvis has clearly left the pose, finding it back
        // there would prove nothing.
        Assert.True(Vector3.Distance(Pelvis.Position, _animatedBody.Position) > 0.5f);

        _ragdoll.State = RagdollState.Alive;
        Steps(1);

        Assert.All(_ragdoll.Bodies, b => Assert.True(b.IsKinematic));
        Assert.True(Vector3.Distance(Pelvis.Position, _animatedBody.Position) < 1e-4f);
        // A dot product of 0.9999 allows a turn of about 1.6 degrees between the two rotations.
        Assert.True(Quaternion.Dot(Pelvis.Rotation, _animatedBody.Rotation) > 0.9999f);
        Assert.True(Vector3.Distance(_ragdoll.Pelvis!.Position, _animatedBody.Position) < 1e-3f);
        // Speed left over from the fall would show up as drift during these further steps.
        Steps(20);
        Assert.True(Vector3.Distance(Pelvis.Position, _animatedBody.Position) < 1e-4f);
    }

    [Fact]
    public void A_dead_limb_takes_a_velocity_and_a_ray_finds_the_ragdoll_layer()
    {
        _ragdoll.State = RagdollState.Dead;
        _ragdoll.Pelvis!.Velocity = new Vector3(0f, 0f, 24f);
        Steps(5);
        // The pelvis starts at z 10, so passing z 11 shows that the velocity carried it.
        Assert.True(Pelvis.Position.Z > 11f);

        var mask = LayerMask.GetMask("Ragdoll");
        Assert.True(Engine.Physics.Raycast(new Vector3(Pelvis.Position.X, Pelvis.Position.Y, 0f), Vector3.UnitZ, out var hit, 400f, mask));
        Assert.Same(Pelvis, hit.Collider.Node);
    }
}
