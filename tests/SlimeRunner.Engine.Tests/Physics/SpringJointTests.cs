using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Physics;

public sealed class SpringJointTests : PhysicsFixture
{
    /// <summary>A mass on a spring pinned to the world, pulled 0.5 aside and let go; records x at every step.</summary>
    private List<float> Oscillate(float mass, float spring, float damper, int steps)
    {
        var bob = Sphere("Bob", Vector3.Zero, 0.1f);
        Body(bob, gravity: false, mass: mass);
        var joint = bob.AddComponent<SpringJoint>();
        joint.Spring = spring;
        joint.Damper = damper;
        Assert.Equal(Vector3.Zero, joint.ConnectedAnchor); // configured where the anchor was: at rest
        bob.Position = new Vector3(0.5f, 0f, 0f);

        var xs = new List<float>();
        for (var i = 0; i < steps; i++)
        {
            Steps(1);
            xs.Add(bob.Position.X);
        }

        return xs;
    }

    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(2f, 50f)]
    [InlineData(0.5f, 400f)]
    public void An_undamped_mass_oscillates_with_the_period_of_its_spring(float mass, float spring)
    {
        var xs = Oscillate(mass, spring, 0f, 400);
        var expected = 2f * MathF.PI * MathF.Sqrt(mass / spring);

        // Period from the downward zero crossings, interpolated within a step.
        var crossings = new List<float>();
        for (var i = 1; i < xs.Count; i++)
        {
            if (xs[i - 1] > 0f && xs[i] <= 0f)
            {
                crossings.Add((i - 1 + xs[i - 1] / (xs[i - 1] - xs[i])) * GameClock.FixedStep);
            }
        }

        Assert.True(crossings.Count >= 3);
        var period = (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        Assert.InRange(period, expected * 0.95f, expected * 1.05f);
        Assert.InRange(xs.Skip(300).Max(), 0.45f, 0.55f); // no energy lost or gained
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    public void A_damper_makes_the_swing_decay_at_its_rate(float mass, float damper)
    {
        var xs = Oscillate(mass, 100f, damper, 250);

        // The peaks fall as e^(−c t / 2m): fit the slope of their logarithm.
        var times = new List<float>();
        var logs = new List<float>();
        for (var i = 1; i < xs.Count - 1; i++)
        {
            if (xs[i] > xs[i - 1] && xs[i] >= xs[i + 1])
            {
                times.Add(i * GameClock.FixedStep);
                logs.Add(MathF.Log(xs[i]));
            }
        }

        var mt = times.Average();
        var ml = logs.Average();
        var slope = times.Zip(logs, (t, l) => (t - mt) * (l - ml)).Sum() / times.Sum(t => (t - mt) * (t - mt));
        var expected = -damper / (2f * mass);
        Assert.InRange(slope, expected * 1.05f, expected * 0.95f);
    }

    [Fact]
    public void An_automatic_connected_anchor_holds_the_shape_the_joint_was_made_in()
    {
        var root = Sphere("Root", new Vector3(0f, 5f, 0f), 0.1f);
        Body(root, gravity: false, mass: 10f).Constraints = RigidBodyConstraints.FreezeRotation;
        var side = Sphere("Side", new Vector3(1f, 5.5f, 0f), 0.1f);
        Body(side, gravity: false).Constraints = RigidBodyConstraints.FreezeRotation;
        var joint = side.AddComponent<SpringJoint>();
        joint.ConnectedBody = root.GetComponent<RigidBody>();
        joint.Spring = 100f;
        joint.Damper = 4f;
        Assert.Equal(new Vector3(1f, 0.5f, 0f), joint.ConnectedAnchor);

        Steps(50);
        Assert.Equal(new Vector3(1f, 5.5f, 0f), side.Position);

        // Dragged off its place, it swings back around the root's frame.
        root.Position = new Vector3(3f, 5f, 0f);
        Steps(150);
        Assert.True(Vector3.Distance(side.Position - root.Position, new Vector3(1f, 0.5f, 0f)) < 0.1f);
    }

    [Fact]
    public void Explicit_anchors_and_a_slack_range_are_respected()
    {
        var wall = Box("Wall", new Vector3(0f, 0f, 10f)); // no rigid body: the joint's end is held by the node
        var bob = Sphere("Bob", new Vector3(0f, 0f, 8f), 0.1f);
        Body(bob, gravity: false);
        var joint = wall.AddComponent<SpringJoint>();
        joint.ConnectedBody = bob.GetComponent<RigidBody>();
        joint.Anchor = new Vector3(0f, 0f, -1f); // world z = 9
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = Vector3.Zero;
        joint.Spring = 50f;
        joint.Damper = 20f; // over-damped: it creeps up to the edge of the slack without overshooting
        joint.MinDistance = 0.5f;
        joint.MaxDistance = 2f;

        Steps(50);
        Assert.Equal(8f, bob.Position.Z, 5); // 1 unit from the anchor: slack, no force

        bob.Position = new Vector3(0f, 0f, 0f);
        Steps(400);
        Assert.InRange(bob.Position.Z, 6.9f, 7.01f);
        Assert.Equal(new Vector3(0f, 0f, 10f), wall.Position);

        bob.Position = new Vector3(0f, 0f, 8.9f); // closer than the minimum: pushed back out to it
        Steps(400);
        Assert.InRange(bob.Position.Z, 8.4f, 8.51f);
    }

    [Fact]
    public void A_destroyed_joint_stops_pulling()
    {
        var bob = Sphere("Bob", Vector3.Zero, 0.1f);
        var rb = Body(bob, gravity: false);
        var joint = bob.AddComponent<SpringJoint>();
        joint.Spring = 100f;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        Steps(1);

        joint.Destroy();
        Steps(50);
        Assert.Empty(World.Joints);
        Assert.True(bob.Position.X > 0.9f);
    }
}
