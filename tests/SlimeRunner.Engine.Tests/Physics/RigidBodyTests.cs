/*
 * Steps a physics world by hand and checks what rigid bodies do to the nodes that carry them:
 * falling, resting, pushing, teleporting, freezing and leaving the world. Each test builds its
 * nodes with the fixture's helpers (Ground, Box, Sphere, Body), advances time with Steps, then
 * reads node poses and body velocities. One step is 0.02 s, so the expected distances and speeds
 * follow from the step counts. Between steps a test may write to a node or a body, and the asserts
 * after the next steps show how the physics took it.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Physics;

public sealed class RigidBodyTests : PhysicsFixture
{
    [Fact]
    public void A_dynamic_body_falls_lands_and_writes_its_pose_to_its_node()
    {
        Ground();
        var box = Box("Box", new Vector3(0f, 3f, 0f));
        var rb = Body(box);

        Steps(25); // half a second of free fall: 9.81 / 2 * 0.25 = 1.23
        // Adding gravity to the velocity before moving gives 9.81 * 0.02² * (1 + ... + 25) = 1.28,
        // slightly more than the exact 1.23; the range admits both.
        Assert.InRange(3f - box.Position.Y, 1.1f, 1.35f);

        // Falling 2.5 units takes about 0.71 s, so these 3 further seconds leave ample time to
        // land and settle.
        Steps(150);
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(Vector3.Distance(rb.Position, box.Position) < 1e-4f);
    }

    [Fact]
    public void A_tiny_tumbling_box_landing_on_the_ground_does_not_spin_up()
    {
        Ground();
        var bone = Box("Bone", new Vector3(0f, 0.3f, 0f), new Vector3(0.03f, 0.03f, 0.03f));
        bone.Rotation = Euler.ToQuaternion(30f, 0f, 20f);
        var rb = Body(bone, mass: 1f);
        rb.Velocity = new Vector3(1f, -2f, 0.5f);

        // The peak is kept because a burst of spin at the impact could die away before the last
        // step; only sampling after each single step catches it.
        var fastest = 0f;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            fastest = MathF.Max(fastest, rb.AngularVelocity.Length());
        }

        Assert.True(fastest < 40f, $"the box spun at {fastest} rad/s");
    }

    [Fact]
    public void A_wall_of_fragments_switched_to_dynamic_falls_rests_and_is_restored_still()
    {
        Ground();
        var wall = new Node("Wall", Scene) { Position = new Vector3(0f, 0f, 5f) };
        var rest = new List<Vector3>();
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var fragment = Box("Fragment", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), parent: wall);
                // Columns sit at x = -0.52, 0 and 0.52, rows at y = 0.26, 0.78, 1.30 and 1.82.
                // Cubes of 0.5 spaced by 0.52 leave gaps of 0.02, so no two overlap when they turn
                // dynamic.
                fragment.LocalPosition = new Vector3((col - 1) * 0.52f, 0.26f + row * 0.52f, 0f);
                rest.Add(fragment.LocalPosition);
                Body(fragment, kinematic: true).Drag = 0.1f;
            }
        }

        Steps(20);
        // Exact equality: a kinematic body must not write even a rounding error into its node. The
        // index works because the children keep the order in which rest was filled.
        Assert.All(wall.Children, (f, i) => Assert.Equal(rest[i], f.LocalPosition));

        // Broken: handed to physics, with a shove.
        foreach (var f in wall.Children)
        {
            var rb = f.GetComponent<RigidBody>()!;
            rb.IsKinematic = false;
            rb.Velocity = new Vector3(0f, 1f, 3f);
        }

        Steps(300);
        var highest = wall.Children.Max(f => f.Position.Y);
        // The top row starts at 1.82. Flat cubes piled two high have their upper centre near 0.75
        // and three high near 1.25, so the limit rules out a standing stack of three.
        Assert.True(highest < 1.2f, $"fragments still stacked up to {highest}");
        Assert.All(wall.Children, f => Assert.True(f.Position.Y > 0.1f, "a fragment fell through the ground"));
        Assert.All(wall.Children, f => Assert.True(f.GetComponent<RigidBody>()!.Velocity.Length() < 0.1f));

        // Restored as the recycler does: place, kinematic on, stop.
        for (var i = 0; i < wall.ChildCount; i++)
        {
            var f = wall.GetChild(i);
            f.LocalPosition = rest[i];
            f.LocalEulerAngles = Vector3.Zero;
            var rb = f.GetComponent<RigidBody>()!;
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        // Stepping again gives any leftover velocity the chance to move a fragment; checking
        // straight after the restore would miss it.
        Steps(30);
        for (var i = 0; i < wall.ChildCount; i++)
        {
            var f = wall.GetChild(i);
            var rb = f.GetComponent<RigidBody>()!;
            Assert.Equal(rest[i], f.LocalPosition);
            // The body works in world space while rest is local to the wall at z = 5, so it is
            // compared with the node's world position.
            Assert.True(Vector3.Distance(f.Position, rb.Position) < 1e-4f);
            Assert.Equal(Vector3.Zero, rb.Velocity);
        }
    }

    [Fact]
    public void A_kinematic_body_pushes_dynamic_bodies_and_follows_its_node_exactly()
    {
        Ground();
        var crate = Box("Crate", new Vector3(0f, 0.5f, 2f));
        Body(crate);
        var pusher = Box("Pusher", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        Body(pusher, kinematic: true, gravity: false);
        // Lets the crate come to rest first, so that its later motion comes from the push.
        Steps(10);

        for (var i = 0; i < 100; i++)
        {
            pusher.Position += new Vector3(0f, 0f, 0.06f); // 3 units per second, as the runner moves
            Steps(1);
        }

        Assert.Equal(6f, pusher.Position.Z, 3); // never pushed back
        // Unit boxes that just touch have centres 1 apart; 0.9 tolerates a slight overlap but not
        // the pusher passing through.
        Assert.True(crate.Position.Z > pusher.Position.Z + 0.9f, $"crate at {crate.Position.Z}, pusher at {pusher.Position.Z}");
        Assert.True(crate.Position.Y < 1.2f, "the crate was thrown up");
    }

    [Fact]
    public void A_kinematic_body_that_jumps_is_teleported_and_flings_nothing()
    {
        Ground();
        var crate = Box("Crate", new Vector3(0f, 0.5f, 1.2f));
        var rb = Body(crate);
        var runner = Box("Runner", new Vector3(0f, 0.5f, 0f));
        Body(runner, kinematic: true, gravity: false);
        for (var i = 0; i < 20; i++)
        {
            runner.Position += new Vector3(0f, 0f, 0.06f); // pushing the crate along
            Steps(1);
        }

        // A reset puts it far ahead in one go, straight through the crate it was touching.
        runner.Position += new Vector3(0f, 0f, 10f);
        // Read as motion, 10 units in one 0.02 s step would be 500 units/s, and the crate in the
        // way would take up some of it. The limit of 5 below tells a teleport from such a sweep.
        Steps(5);

        Assert.True(rb.Velocity.Length() < 5f, $"crate flung at {rb.Velocity.Length()} units/s");
        Assert.True(Vector3.Distance(runner.GetComponent<RigidBody>()!.Position, runner.Position) < 1e-4f);
    }

    [Fact]
    public void Turning_kinematic_on_stops_the_body_and_off_hands_it_back_awake()
    {
        var ball = Sphere("Ball", new Vector3(0f, 10f, 0f));
        var rb = Body(ball);
        Steps(20);
        Assert.True(rb.Velocity.Y < -3f);

        // The velocity, about -3.9 by now, must be zero as soon as the flag is set, before another
        // step runs.
        rb.IsKinematic = true;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var held = ball.Position;
        Steps(20);
        Assert.Equal(held, ball.Position);

        rb.IsKinematic = false;
        Steps(10);
        Assert.True(ball.Position.Y < held.Y - 0.1f);
        // From rest, 0.2 s of gravity gives -1.96. Had the old speed come back, it would be near
        // -5.9.
        Assert.InRange(rb.Velocity.Y, -2.2f, -1.5f); // fell from rest for 0.2 s
    }

    [Fact]
    public void Game_code_that_moves_a_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        var ball = Sphere("Ball", Vector3.Zero);
        var rb = Body(ball, gravity: false);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        Steps(5);

        // This also puts x back to 0, so the five steps that follow bring it to 0.1; a lost
        // velocity would leave 0, an ignored move 0.2.
        ball.Position = new Vector3(0f, 20f, 0f);
        Steps(5);

        Assert.Equal(20f, ball.Position.Y, 3);
        Assert.Equal(0.1f, ball.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    /// <summary>
    /// Each row gives the flags, a starting velocity, a starting spin and the word that picks the
    /// asserts in the test's switch, so a new row needs a case there. The motion mixes frozen and
    /// free axes where it can: with X frozen, the 2 along x must vanish while the 1 along z carries
    /// the box 0.5 in half a second.
    /// </summary>
    public static TheoryData<RigidBodyConstraints, Vector3, Vector3, string> FreezeCases => new()
    {
        { RigidBodyConstraints.FreezePositionX, new Vector3(2f, 0f, 1f), Vector3.Zero, "x" },
        { RigidBodyConstraints.FreezePositionY, Vector3.Zero, Vector3.Zero, "y" },
        { RigidBodyConstraints.FreezePositionZ, new Vector3(1f, 0f, 2f), Vector3.Zero, "z" },
        { RigidBodyConstraints.FreezeRotation, Vector3.Zero, new Vector3(3f, 2f, 1f), "rotation" },
        { RigidBodyConstraints.FreezeRotationY, Vector3.Zero, new Vector3(0f, 3f, 2f), "rotation y" },
    };

    [Theory]
    [MemberData(nameof(FreezeCases))]
    public void Constraint_flags_freeze_what_they_say(RigidBodyConstraints constraints, Vector3 velocity, Vector3 spin, string frozen)
    {
        var box = Box("Box", new Vector3(0f, 5f, 0f));
        var rb = Body(box);
        rb.Constraints = constraints;
        rb.Velocity = velocity;
        rb.AngularVelocity = spin;
        Steps(25);

        var p = box.Position;
        switch (frozen)
        {
            case "x":
                Assert.Equal(0f, p.X, 4);
                Assert.True(p.Z > 0.4f && p.Y < 4f, "free axes should still move");
                break;
            case "y":
                Assert.Equal(5f, p.Y, 4);
                break;
            case "z":
                Assert.Equal(0f, p.Z, 4);
                Assert.True(p.X > 0.4f);
                break;
            case "rotation":
                // The dot product with identity is the cosine of half the turn, so 0.99999 allows
                // about half a degree.
                Assert.True(Quaternion.Dot(box.Rotation, Quaternion.Identity) > 0.99999f);
                Assert.Equal(Vector3.Zero, rb.AngularVelocity);
                Assert.True(p.Y < 4f, "gravity still acts");
                break;
            case "rotation y":
                Assert.Equal(0f, rb.AngularVelocity.Y, 4);
                Assert.True(MathF.Abs(rb.AngularVelocity.Z) > 1f);
                break;
        }
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f, 0.1f)] // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 2f, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    public void Force_modes_change_velocity_as_designers_expect(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        var ball = Sphere("Ball", Vector3.Zero);
        var rb = Body(ball, gravity: false, mass: mass);
        Steps(1);
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        // No step runs after AddForce, so the velocity must change within the call. Force divides
        // by mass and multiplies by the step, Acceleration only multiplies, Impulse only divides
        // (10 / 2 = 5), and VelocityChange does neither.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
    }

    [Fact]
    public void Drag_is_per_second()
    {
        var ball = Sphere("Ball", Vector3.Zero);
        var rb = Body(ball, gravity: false);
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        Steps(50);
        // One second at drag 1 leaves 3.68. Cutting 2% off at each step would leave 3.64, which
        // rounds to 3.6 and fails.
        Assert.Equal(10f * MathF.Exp(-1f), rb.Velocity.X, 1);
    }

    [Fact]
    public void A_copied_template_gets_its_own_bodies()
    {
        var template = Box("Template", new Vector3(0f, 5f, 0f));
        Body(template, gravity: false);
        Steps(2);

        var copy = Scene.Instantiate(template);
        copy.Position = new Vector3(10f, 5f, 0f);
        copy.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, -1f, 0f);
        Steps(10);

        // Only the copy was given a velocity, so a body shared between the two would show here as
        // a template that moved.
        Assert.Equal(5f, template.Position.Y, 4);
        Assert.Equal(10f, copy.Position.X, 4);
        Assert.True(copy.Position.Y < 4.9f);
        Assert.Equal(2, World.Bodies.Count);
        Assert.Equal(2, World.Colliders.Count);
    }

    [Fact]
    public void Hidden_and_destroyed_bodies_leave_the_world()
    {
        var a = Box("A", Vector3.Zero);
        Body(a);
        var b = Box("B", new Vector3(5f, 0f, 0f));
        Body(b);
        Steps(1);
        Assert.Equal(2, World.Bodies.Count);

        a.SetActive(false);
        b.Destroy();
        // The world's lists are read only after a step has followed the hiding and the destroying.
        Steps(1);
        Assert.Empty(World.Bodies);
        Assert.Empty(World.Colliders);

        var aY = a.Position.Y;
        a.SetActive(true);
        Steps(10);
        // Only the hidden body comes back; the destroyed one stays out.
        Assert.Single(World.Bodies);
        Assert.True(a.Position.Y < aY, "shown again, it falls from where it was");
    }
}
