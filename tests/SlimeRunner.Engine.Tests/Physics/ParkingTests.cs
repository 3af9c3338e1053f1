/*
 * Compares bodies and colliders that were hidden and shown again with fresh ones, and watches what
 * the scene around them does meanwhile. The tests build their scenes with the inherited builders,
 * toggle nodes through SetActive and run steps in between. Results are read from positions, rays,
 * trigger notices and allocated bytes, and from the identity and validity of the Jitter bodies
 * underneath.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Physics;

/// <summary>
/// A hidden rigid body or static collider keeps its Jitter body, emptied, for its return: while away it takes part in
/// nothing, back it is what a new one would be, and going and coming makes no garbage.
/// </summary>
public sealed class ParkingTests : PhysicsFixture
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(80)] // long enough for its Jitter body to have been put to sleep
    public void A_body_shown_again_moves_exactly_as_a_new_body_made_then(int framesAway)
    {
        var shown = Box("Shown", new Vector3(0f, 5f, 0f));
        var rb = Body(shown, mass: 2f);
        rb.Drag = 0.3f;
        Steps(5);
        // Gives the body speed and spin before it is hidden, so that there is old motion which
        // could wrongly survive its return.
        rb.Velocity = new Vector3(3f, 2f, 1f);
        rb.AngularVelocity = new Vector3(0f, 4f, 1f);
        Steps(5);

        shown.SetActive(false);
        // With 0 frames no step runs here, so the body is hidden and shown again between two
        // steps.
        Steps(framesAway);
        shown.Position = new Vector3(20f, 5f, 0f);
        shown.Rotation = Quaternion.Identity;
        shown.SetActive(true);
        // Made right after the other is shown, with no step between, so both begin falling in the
        // same step. They stand 20 units apart and cannot touch.
        var fresh = Box("Fresh", new Vector3(40f, 5f, 0f));
        var twin = Body(fresh, mass: 2f);
        twin.Drag = 0.3f;

        Assert.False(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        for (var i = 0; i < 30; i++)
        {
            Steps(1);
            // Taking off each body's starting x leaves the same expected value for both. The
            // comparison is exact, without tolerance, so one differing bit in the motion fails it.
            Assert.Equal(fresh.Position - new Vector3(40f, 0f, 0f), shown.Position - new Vector3(20f, 0f, 0f));
            Assert.Equal(fresh.Rotation, shown.Rotation);
            Assert.Equal(twin.Velocity, rb.Velocity);
            Assert.Equal(twin.IsSleeping, rb.IsSleeping);
        }
    }

    [Fact]
    public void A_hidden_body_holds_nothing_up_stops_no_ray_and_holds_again_once_back()
    {
        Ground();
        var under = Box("Under", new Vector3(0f, 0.5f, 0f));
        Body(under);
        var top = Box("Top", new Vector3(0f, 1.5f, 0f));
        Body(top);
        Steps(30);
        Assert.InRange(top.Position.Y, 1.45f, 1.55f);

        under.SetActive(false);
        // Asked before a step has run, so hiding must take effect for rays at once. The top box
        // spans y 1 to 2 and the ground ends at 0, which leaves only the hidden box in the ray's
        // way at 0.5.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 0.5f, -5f), Vector3.UnitZ, 10f, -1));
        Steps(60);
        // With its support gone, the top box drops from a centre of 1.5 to 0.5, resting on the
        // ground itself.
        Assert.InRange(top.Position.Y, 0.45f, 0.55f);

        under.Position = new Vector3(3f, 0.5f, 0f);
        under.SetActive(true);
        Assert.True(Engine.Physics.Raycast(new Vector3(3f, 0.5f, -5f), Vector3.UnitZ, out var hit, 10f, -1));
        Assert.Same(under.GetComponent<Collider>(), hit.Collider);
        Steps(30);
        Assert.InRange(under.Position.Y, 0.45f, 0.55f); // on the ground again, not through it
        Steps(120);
        Assert.True(under.GetComponent<RigidBody>()!.IsSleeping, "at rest it sleeps like any body");
    }

    [Fact]
    public void A_hidden_static_collider_lets_bodies_through_and_triggers_nothing_until_it_is_back()
    {
        var floor = Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // The floor ends at x 5 and the trigger begins at 7.5, so the only thing for the trigger
        // to notice is the mover.
        var trigger = Box("Trigger", new Vector3(8f, 0f, 0f), trigger: true);
        var log = Log(trigger);
        var mover = Sphere("Mover", new Vector3(8f, 0f, 0f));
        Body(mover, kinematic: true);
        Steps(2);
        Assert.Equal(1, log.Count);

        trigger.SetActive(false);
        floor.SetActive(false);
        var falling = Box("Falling", new Vector3(0f, 1f, 0f));
        Body(falling);
        // The nudge of 0.1 keeps the mover overlapping the trigger's place, which would give a
        // trigger still at work something to report.
        mover.Position = new Vector3(8.1f, 0f, 0f);
        Steps(40);
        // A box held by the floor would rest at 0.5. Below -1 its centre has passed the floor's
        // underside.
        Assert.True(falling.Position.Y < -1f, "nothing held it");
        Assert.Equal(1, log.Count);

        trigger.SetActive(true);
        floor.SetActive(true);
        var caught = Box("Caught", new Vector3(0f, 1f, 0f));
        Body(caught);
        Steps(60);
        Assert.InRange(caught.Position.Y, 0.45f, 0.55f);
        Assert.Equal(2, log.Count); // the overlap that went on while it was away begins anew
    }

    [Fact]
    public void Hiding_and_showing_again_keeps_the_jitter_bodies_and_makes_no_garbage()
    {
        Ground();
        var blob = Box("Blob", new Vector3(0f, 1f, 0f));
        var rb = Body(blob);
        // The arm has a collider but no rigid body of its own, so it belongs to the blob's body.
        // That is why two colliders are expected to share that body at the end.
        Box("Arm", new Vector3(1f, 1f, 0f), new Vector3(0.3f, 0.3f, 0.3f), parent: blob);
        var post = Box("Post", new Vector3(4f, 0.5f, 0f));
        var postCollider = post.GetComponent<Collider>()!;
        Steps(2);
        var body = rb.Body;
        var postBody = postCollider.Body;

        // Unmeasured cycles come first, so that one-time costs such as compiling methods and
        // growing buffers are mostly paid before counting starts.
        Cycles(5);
        // The runtime's own work (methods tiering up, late under a loaded machine) now and then lands a few KB on
        // this thread; garbage the cycles make shows in every window, so the quietest of three is the one to judge.
        var bytes = long.MaxValue;
        // Stops at the first window without allocations, and otherwise keeps the smallest of the
        // three counts.
        for (var window = 0; window < 3 && bytes > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Cycles(50);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, bytes);
        Assert.Same(body, rb.Body);
        Assert.Same(postBody, postCollider.Body);
        Assert.Equal(2, World.Colliders.Count(c => ReferenceEquals(c.Body, body)));

        void Cycles(int n)
        {
            for (var i = 0; i < n; i++)
            {
                blob.SetActive(false);
                post.SetActive(false);
                Steps(1);
                // Puts the blob back at its starting height, so that each cycle repeats the same
                // short fall instead of continuing from the last one.
                blob.Position = new Vector3(0f, 1f, 0f);
                blob.SetActive(true);
                post.SetActive(true);
                Steps(2);
            }
        }
    }

    [Fact]
    public void A_body_or_collider_destroyed_while_hidden_takes_its_jitter_body_along()
    {
        var box = Box("Box", new Vector3(0f, 3f, 0f));
        var rb = Body(box);
        var post = Box("Post", new Vector3(4f, 0f, 0f));
        Steps(1);
        var body = rb.Body!;
        var postBody = post.GetComponent<Collider>()!.Body!;

        box.SetActive(false);
        post.SetActive(false);
        Steps(1);
        // Hiding alone must leave both Jitter bodies valid. Without this check, the later one
        // could not tell destroying from hiding.
        Assert.True(body.IsValid);
        Assert.True(postBody.IsValid);

        box.Destroy();
        post.Destroy();
        // The bodies are checked only after a step has followed the destruction.
        Steps(1);
        Assert.False(body.IsValid);
        Assert.False(postBody.IsValid);
    }
}
