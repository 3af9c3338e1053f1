/*
 * Tests ray queries against a short row of boxes, together with the layer names and masks that
 * filter them. The constructor registers two layers, places three boxes along the z axis and runs
 * one step before a test asks anything. Expected distances come from the box sizes: a unit box
 * centred at z 10 is hit at 9.5. The static layer and mask helpers answer for the current runtime,
 * so one test enters a second host's runtime to show that names do not mix.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Physics;

public sealed class RaycastTests : PhysicsFixture
{
    public RaycastTests()
    {
        // A target at z 10, a wall at z 20, a default-layer crate at z 5, all on the ray along +z.
        Host.Runtime.Layers.Register(8, "Target");
        Host.Runtime.Layers.Register(9, "Wall");
        // The crate has no rigid body and stays a static collider, while the target and wall
        // differ in having a layer, and the target a kinematic body as well. Rays therefore meet
        // both kinds.
        Box("Crate", new Vector3(0f, 0f, 5f));
        var target = Box("Target", new Vector3(0f, 0f, 10f));
        target.Layer = Layers.NameToLayer("Target");
        Body(target, kinematic: true);
        var wall = Box("Wall", new Vector3(0f, 0f, 20f), new Vector3(4f, 4f, 1f));
        wall.Layer = Layers.NameToLayer("Wall");
        Steps(1);
    }

    /// <summary>
    /// In the fourth case the target's face at 9.5 lies beyond the limit of 9. In the fifth, 19.6
    /// just reaches the wall's face at 19.5. The distance given for a miss is not read.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Target", "Wall" }, 400f, "Target", 9.5f)] // nearest of the mask; the crate is skipped
    [InlineData(new[] { "Wall" }, 400f, "Wall", 19.5f)]            // other layers are missed
    [InlineData(new[] { "Default" }, 400f, "Crate", 4.5f)]
    [InlineData(new[] { "Target", "Wall" }, 9f, null, 0f)]         // the distance is respected
    [InlineData(new[] { "Wall" }, 19.6f, "Wall", 19.5f)]
    [InlineData(new[] { "UI" }, 400f, null, 0f)]
    public void Rays_hit_the_nearest_collider_of_the_mask_within_the_distance(string[] layers, float maxDistance, string? expected, float distance)
    {
        var mask = LayerMask.GetMask(layers);
        // The origin adds up to zero, and the direction is deliberately three long: the reported
        // distance must still be in world units, not in multiples of the direction.
        var hit = Engine.Physics.Raycast(new Vector3(0f, 0f, -1f) + Vector3.UnitZ, Vector3.UnitZ * 3f, out var info, maxDistance, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, info.Collider.Node.Name);
            Assert.Equal(distance, info.Distance, 3);
            Assert.Equal(new Vector3(0f, 0f, distance), info.Point);
            Assert.True(Vector3.Distance(info.Normal, -Vector3.UnitZ) < 1e-3f);
        }
    }

    [Fact]
    public void A_sideways_ray_misses_and_a_moved_static_collider_is_hit_where_it_is_now()
    {
        // At x 5 the ray passes the wall, which reaches only to x 2, and the unit boxes, which
        // reach to 0.5.
        Assert.False(Engine.Physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitZ, 400f, -1));

        var crate = Scene.FindPath("Crate")!;
        crate.Position = new Vector3(5f, 0f, 30f); // placed between steps
        // No step runs after the move, so the query itself must see the new place: centre 30 less
        // half a size gives 29.5.
        Assert.True(Engine.Physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitZ, out var hit, 400f, -1));
        Assert.Equal(29.5f, hit.Distance, 3);
    }

    [Fact]
    public void Layers_are_named_per_runtime_and_masks_come_from_the_current_one()
    {
        Assert.Equal(8, Layers.NameToLayer("Target"));
        Assert.Equal("Wall", Layers.LayerToName(9));
        // Each name sets the bit of its index, here 256 + 512 = 768. A name that is not registered
        // adds nothing and does not throw.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Target", "Wall", "Unknown").Value);
        Assert.Equal(1, LayerMask.GetMask("Default").Value);

        // Another game in the same process names its own layers and sees none of these.
        using var other = new HeadlessHost();
        // Makes the other runtime the current one until the block ends. Index 8 can then be named
        // again, although the first host already uses it.
        using (other.Runtime.Enter())
        {
            Assert.Equal(-1, Layers.NameToLayer("Target"));
            Layers.Register(8, "Shield");
            // Wall is registered only in the first host, so here it adds no bit.
            Assert.Equal(1 << 8, LayerMask.GetMask("Shield", "Wall").Value);
            Assert.Equal(1 << 5, LayerMask.GetMask("UI").Value);
        }

        // Asks the first host's own table, to show that the names registered in the other runtime
        // did not reach it.
        Assert.Equal("Target", Host.Runtime.Layers.LayerToName(8));
        Assert.Equal(-1, Host.Runtime.Layers.NameToLayer("Shield"));
    }

    [Fact]
    public void A_layer_name_stays_at_its_index()
    {
        var layers = Host.Runtime.Layers;
        layers.Register(8, "Target"); // the same name at the same index again is fine
        var e = Assert.Throws<InvalidOperationException>(() => layers.Register(10, "Target"));
        Assert.Equal("Layer 'Target' is already layer 8.", e.Message);
        // Indices run from 0 to 31, one for each bit of an int mask. Registering outside that
        // range throws, whereas looking up a name there gives null.
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Register(32, "Far"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Register(-1, "Far"));
        Assert.Null(layers.LayerToName(32));
    }

    [Fact]
    public void Centre_rotation_and_scale_place_the_shape()
    {
        // A 4 x 1 x 1 box centred 1 unit along its x, turned so its x runs along world +z, on a node scaled by 2.
        var parent = new Node("Holder", Scene) { Position = new Vector3(20f, 0f, 0f), LocalScale = new Vector3(2f) };
        var node = new Node("Beam", parent) { LocalRotation = Euler.ToQuaternion(0f, -90f, 0f) };
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 1f);
        box.Center = new Vector3(1f, 0f, 0f);
        Body(node, kinematic: true);
        Steps(1);

        // Along world z the box spans (1 ± 2) × 2 = −2 … 6; across it spans ±1.
        Assert.Equal(Vector3.UnitZ, Vector3.Normalize(node.TransformDirection(Vector3.UnitX)), new ApproxVector());
        // Each distance runs from the ray's start to the nearest face: -10 to -2 is 8, 10 back to
        // 6 is 4, and x 30 to 21 is 9. The last ray, at z 6.5, passes just beyond the end at 6.
        Assert.True(Engine.Physics.Raycast(new Vector3(20f, 0f, -10f), Vector3.UnitZ, out var front, 400f, -1));
        Assert.Equal(8f, front.Distance, 2);
        Assert.True(Engine.Physics.Raycast(new Vector3(20f, 0f, 10f), -Vector3.UnitZ, out var back, 400f, -1));
        Assert.Equal(4f, back.Distance, 2);
        Assert.True(Engine.Physics.Raycast(new Vector3(30f, 0f, 5f), -Vector3.UnitX, out var side, 400f, -1));
        Assert.Equal(9f, side.Distance, 2);
        Assert.False(Engine.Physics.Raycast(new Vector3(30f, 0f, 6.5f), -Vector3.UnitX, 400f, -1));

        box.GetWorldBounds(out var min, out var max);
        Assert.Equal(new Vector3(19f, -1f, -2f), min, new ApproxVector());
        Assert.Equal(new Vector3(21f, 1f, 6f), max, new ApproxVector());
    }

    [Fact]
    public void The_default_mask_skips_the_ignore_raycast_layer()
    {
        var hidden = Box("Hidden", new Vector3(0f, 10f, 0f));
        hidden.Layer = Layers.NameToLayer("Ignore Raycast");
        // This overload takes no mask and so uses the default one. The second call repeats the ray
        // with -1, which has every bit set, to prove that the box is really there.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 10f, -5f), Vector3.UnitZ, out _));
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 10f, -5f), Vector3.UnitZ, out _, 400f, -1));
    }

    [Fact]
    public void A_zero_direction_hits_nothing()
    {
        // The row of boxes lies ahead on z and the mask admits every layer, so the miss comes from
        // the direction alone.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _, 400f, -1));
    }
}

/// <summary>
/// Compares vectors within a thousandth of a unit, for results that pass through rotations and
/// scales and pick up rounding.
/// </summary>
internal sealed class ApproxVector : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Vectors that count as equal must share a hash, and nearby values would hash differently, so
    /// all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
