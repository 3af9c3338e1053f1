/*
 * Checks when overlapping colliders send trigger notices, how many, and to which nodes.
 * Trigger_cases takes expected counts from its data rows, lets Play build and run the matching
 * scene, then reads the TriggerLog on both nodes. A log records only what arrives after it is
 * added, so scenes attach logs before the steps that matter. The remaining tests cover the step in
 * which a notice comes, handlers that change the scene, and colliders that are moved or attached
 * late.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Physics;

public sealed class TriggerContactTests : PhysicsFixture
{
    /// <summary>
    /// Each value names a scene in Play and is paired with its expected counts in the data rows of
    /// Trigger_cases; a new one needs both.
    /// </summary>
    public enum Case
    {
        KinematicBoxIntoStaticBoxTrigger,
        KinematicBoxIntoStaticSphereTrigger,
        DynamicSphereThroughStaticTrigger,
        DynamicSphereIntoKinematicTrigger,
        DynamicSphereSleepsInsideStaticTrigger,
        TwoStaticColliders,
        DisabledColliderUntilEnabled,
        ReEnabledWhileInside,
        HiddenNode,
        NonTriggerPair,
    }

    /// <summary>Expected notices on the mover's node and on the other node, for each case.</summary>
    [Theory]
    [InlineData(Case.KinematicBoxIntoStaticBoxTrigger, 1, 1)]
    [InlineData(Case.KinematicBoxIntoStaticSphereTrigger, 1, 1)]
    [InlineData(Case.DynamicSphereThroughStaticTrigger, 1, 1)]
    [InlineData(Case.DynamicSphereIntoKinematicTrigger, 1, 1)]
    [InlineData(Case.DynamicSphereSleepsInsideStaticTrigger, 1, 1)]
    [InlineData(Case.TwoStaticColliders, 0, 0)]
    [InlineData(Case.DisabledColliderUntilEnabled, 1, 1)]
    [InlineData(Case.ReEnabledWhileInside, 2, 2)]
    [InlineData(Case.HiddenNode, 0, 0)]
    [InlineData(Case.NonTriggerPair, 0, 0)]
    public void Trigger_cases(Case c, int moverNotices, int otherNotices)
    {
        var (mover, other) = Play(c);
        Assert.Equal(moverNotices, Log(mover).Count);
        Assert.Equal(otherNotices, Log(other).Count);
        // Beyond the count, each notice must name the partner: the mover hears only of the other
        // node, and the reverse.
        Assert.All(Log(mover).Others, o => Assert.Same(other, o.Node));
        Assert.All(Log(other).Others, o => Assert.Same(mover, o.Node));
    }

    /// <summary>
    /// Builds the scene for one case, runs it to its end and returns the two nodes, the moving or
    /// first one as Mover.
    /// </summary>
    private (Node Mover, Node Other) Play(Case c)
    {
        switch (c)
        {
            case Case.KinematicBoxIntoStaticBoxTrigger or Case.KinematicBoxIntoStaticSphereTrigger:
                {
                    var goods = c == Case.KinematicBoxIntoStaticBoxTrigger
                        ? Box("Goods", new Vector3(0f, 0f, 3f), trigger: true)
                        : Sphere("Goods", new Vector3(0f, 0f, 3f), trigger: true);
                    var runner = Box("Runner", Vector3.Zero);
                    Body(runner, kinematic: true);
                    Log(runner);
                    Log(goods);
                    // With unit shapes and the goods at z = 3, the boxes overlap while the runner
                    // is between 2 and 4, many steps in a row, and still only one notice may come.
                    WalkZ(runner, 0.06f, 100); // runs 6 units: into the goods and out again
                    return (runner, goods);
                }

            case Case.DynamicSphereThroughStaticTrigger:
                {
                    // The zone fills y from 1.75 to 2.25, well above the resting ball, so the ball
                    // passes right through.
                    var zone = Box("Zone", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 2f), trigger: true);
                    Ground();
                    var ball = Sphere("Ball", new Vector3(0f, 5f, 0f), 0.25f);
                    Body(ball);
                    Log(ball);
                    Log(zone);
                    Steps(150); // falls through the zone and comes to rest on the ground
                    // The ball's radius is 0.25, which is its resting height; this proves it has
                    // left the zone and was not held up by it.
                    Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
                    return (ball, zone);
                }

            case Case.DynamicSphereIntoKinematicTrigger:
                {
                    var catcher = Box("Catcher", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
                    Body(catcher, kinematic: true);
                    Ground();
                    var ball = Sphere("Ball", new Vector3(0f, 4f, 0f), 0.25f);
                    Body(ball);
                    Log(ball);
                    Log(catcher);
                    // The catcher reaches from the ground to y = 1, so the ball stays within it to
                    // the end.
                    Steps(150); // rests inside the kinematic trigger: one beginning, no repeats
                    return (ball, catcher);
                }

            case Case.DynamicSphereSleepsInsideStaticTrigger:
                {
                    var zone = Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
                    Ground();
                    var ball = Sphere("Ball", new Vector3(0f, 3f, 0f), 0.25f);
                    var rb = Body(ball);
                    Log(ball);
                    Log(zone);
                    Steps(300); // lands inside the zone and falls asleep there: no false exit, no second beginning
                    // Without this check the case could pass with the ball still awake, and
                    // sleeping inside the trigger would go untested.
                    Assert.True(rb.IsSleeping);
                    return (ball, zone);
                }

            case Case.TwoStaticColliders:
                {
                    var a = Box("A", Vector3.Zero);
                    var b = Box("B", new Vector3(3f, 0f, 0f), trigger: true);
                    Log(a);
                    Log(b);
                    // Lets both colliders exist apart for a while before they are brought
                    // together.
                    Steps(2);
                    b.Position = Vector3.Zero; // moved onto a by game code: static pairs never begin
                    Steps(5);
                    return (a, b);
                }

            case Case.DisabledColliderUntilEnabled:
                {
                    var goods = Box("Goods", Vector3.Zero, trigger: true);
                    // Switched off before the first step, so the overlap already present at the
                    // start must stay silent.
                    goods.GetComponent<BoxCollider>()!.Enabled = false;
                    var runner = Box("Runner", new Vector3(0f, 0f, 0.2f));
                    Body(runner, kinematic: true);
                    Log(runner);
                    Log(goods);
                    Steps(5);
                    // Shows that the single notice expected at the end comes from enabling, and
                    // not from these first steps.
                    Assert.Equal(0, Log(runner).Count);
                    goods.GetComponent<BoxCollider>()!.Enabled = true;
                    Steps(5);
                    return (runner, goods);
                }

            case Case.ReEnabledWhileInside:
                {
                    var goods = Box("Goods", Vector3.Zero, trigger: true);
                    var runner = Box("Runner", new Vector3(0f, 0f, 0.2f));
                    Body(runner, kinematic: true);
                    Log(runner);
                    Log(goods);
                    // The first of the two expected notices falls in these steps.
                    Steps(5);
                    var collider = runner.GetComponent<BoxCollider>()!;
                    collider.Enabled = false;
                    collider.Enabled = true; // within one frame, still inside: a new beginning
                    Steps(5);
                    return (runner, goods);
                }

            case Case.HiddenNode:
                {
                    var goods = Box("Goods", new Vector3(0f, 0f, 3f), trigger: true);
                    goods.SetActive(false);
                    var runner = Box("Runner", Vector3.Zero);
                    Body(runner, kinematic: true);
                    Log(runner);
                    goods.SetActive(true);
                    Log(goods);
                    // Shown and hidden again with no step between, so physics never runs while the
                    // goods are visible. The walk then crosses their place without a notice.
                    goods.SetActive(false);
                    WalkZ(runner, 0.06f, 100);
                    return (runner, goods);
                }

            case Case.NonTriggerPair:
                {
                    var wall = Box("Wall", new Vector3(0f, 0f, 3f));
                    var runner = Box("Runner", Vector3.Zero);
                    Body(runner, kinematic: true);
                    Log(runner);
                    Log(wall);
                    // The same walk as in the trigger cases, now through a solid wall; neither
                    // collider is a trigger, so both logs stay empty.
                    WalkZ(runner, 0.06f, 100);
                    return (runner, wall);
                }

            default:
                // Stops a new enum value without a scene from passing unnoticed.
                throw new ArgumentOutOfRangeException(nameof(c));
        }
    }

    /// <summary>
    /// Moves the node a little and runs one step each time, so physics sees the positions on the
    /// way; one large move could skip the overlap altogether.
    /// </summary>
    private void WalkZ(Node node, float perStep, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            node.Position += new Vector3(0f, 0f, perStep);
            Steps(1);
        }
    }

    [Fact]
    public void The_collider_node_and_the_body_node_are_each_told_once()
    {
        // The runner has a body but no collider of its own, so its notice can only come through
        // the child sensor.
        var runner = new Node("Runner", Scene);
        Body(runner, kinematic: true);
        var sensor = Box("Sensor", Vector3.Zero, trigger: true, parent: runner);
        var goods = Box("Goods", new Vector3(0f, 0f, 0.3f));
        Log(runner);
        Log(sensor);
        Log(goods);

        Steps(3);

        Assert.Equal(1, Log(sensor).Count);
        Assert.Equal(1, Log(runner).Count);
        Assert.Equal(1, Log(goods).Count);
        // The runner is told of the goods' collider, the same one the sensor met.
        Assert.Same(goods.GetComponent<BoxCollider>(), Log(runner).Others[0]);
        // The goods hear once, of the sensor's collider, and not a second time for the body it
        // belongs to.
        Assert.Same(sensor.GetComponent<BoxCollider>(), Log(goods).Others[0]);
        Assert.Same(runner.GetComponent<RigidBody>(), sensor.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void A_notice_arrives_in_the_step_of_first_overlap()
    {
        var goods = Box("Goods", new Vector3(0f, 0f, 1.5f), trigger: true);
        var runner = Box("Runner", Vector3.Zero);
        Body(runner, kinematic: true);
        Steps(1);
        var log = Log(goods);

        // Faces meet once the runner has gone 0.5: step 8 (0.48) is short of it, step 9 (0.54) overlaps.
        var firstNoticeAt = 0;
        // Ends at the first notice; if none comes in 12 steps the result stays 0 and the assertion
        // fails.
        for (var i = 1; i <= 12 && firstNoticeAt == 0; i++)
        {
            // Computed from i and not added up, so rounding does not build up near the edge at
            // 0.5.
            runner.Position = new Vector3(0f, 0f, 0.06f * i);
            Steps(1);
            firstNoticeAt = log.Count > 0 ? i : 0;
        }

        Assert.Equal(9, firstNoticeAt);
    }

    [Fact]
    public void Handlers_may_hide_move_and_destroy_inside_their_notice()
    {
        // Three goods overlapped in the same step. The first notice destroys one of the others, hides the last
        // and throws the touched one away; the loop goes on and nobody that left is told afterwards.
        var runner = Box("Runner", new Vector3(0f, 0f, -3f), new Vector3(3f, 1f, 1f));
        // Three units wide, the runner spans x from -1.5 to 1.5 and covers all three goods once it
        // is moved to z = 0.
        Body(runner, kinematic: true);
        var goods = new[]
        {
            Box("Left", new Vector3(-1f, 0f, 0f), trigger: true),
            Box("Middle", Vector3.Zero, trigger: true),
            Box("Right", new Vector3(1f, 0f, 0f), trigger: true),
        };
        // Each log keeps the index of its goods, which the lookup by Array.IndexOf depends on.
        var goodsLogs = goods.Select(Log).ToArray();
        var runnerLog = Log(runner);
        runnerLog.OnEnter = (_, other) =>
        {
            // ToArray fixes the two untouched goods before the scene changes. Which one is met
            // first does not matter, as the checks work from the touched one.
            var rest = goods.Where(g => !ReferenceEquals(g, other.Node)).ToArray();
            rest[0].Destroy();
            rest[1].SetActive(false);
            other.Node.Position += new Vector3(0f, 10f, 0f);
        };
        Steps(1);

        runner.Position = Vector3.Zero;
        Steps(1);

        Assert.Equal(1, runnerLog.Count);
        // One notice among all three logs: the destroyed and the hidden goods hear nothing, though
        // they overlapped in that step too.
        Assert.Equal(1, goodsLogs.Sum(l => l.Count));
        var touched = runnerLog.Others[0].Node;
        // The touched goods are told even though the handler threw them 10 units up.
        Assert.Equal(1, goodsLogs[Array.IndexOf(goods, touched)].Count);

        Steps(3);
        // The array still holds all three references, so this relies on a destroyed node comparing
        // equal to null; the hidden one does not.
        Assert.Equal(1, goods.Count(g => g == null));
        Assert.Equal(1, runnerLog.Count);
    }

    [Fact]
    public void A_static_collider_follows_its_node_when_game_code_moves_it()
    {
        var runner = Box("Runner", Vector3.Zero);
        Body(runner, kinematic: true);
        var goods = Box("Goods", new Vector3(10f, 0f, 0f), trigger: true);
        var log = Log(runner);
        Steps(3);
        // The goods start 10 units away, so nothing has been met yet.
        Assert.Equal(0, log.Count);

        goods.Position = new Vector3(0f, 0f, 0.4f); // placed again, as at every reset
        Steps(1);
        Assert.Equal(1, log.Count);

        goods.Position = new Vector3(10f, 0f, 0f);
        // A step must see the two apart, or the return would merely continue the old overlap and
        // bring no second notice.
        Steps(1);
        goods.Position = new Vector3(0f, 0f, 0.4f);
        Steps(1);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_collider_added_before_its_rigid_body_moves_with_it()
    {
        // The soft body builders add the collider first and the body second.
        var bone = new Node("Bone", Scene) { Position = new Vector3(0f, 3f, 0f) };
        // The collider starts without a body and must be taken over by the one added next.
        bone.AddComponent<SphereCollider>().Radius = 0.2f;
        Body(bone);
        var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f), trigger: true);
        Log(zone);

        Steps(60);

        // 1.2 s of fall is about 7 units, from 3 down through the zone; a collider left behind as
        // static would never reach the zone.
        Assert.True(bone.Position.Y < 0f);
        // The bone crosses y = 1 at about 6.3 units per second, some 0.13 a step. Zone and sphere
        // together span 0.6, so several steps see the overlap, but one notice comes.
        Assert.Equal(1, Log(zone).Count);
        Assert.Same(bone.GetComponent<RigidBody>(), bone.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }
}
