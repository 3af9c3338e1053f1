/*
 * Builds the benchmark's level as an engine scene in a headless host and steps it frame by frame.
 * The EngineLevel constructor lays out the nodes with the formulas in Level, and LevelDriver uses
 * the same formulas in its physics-step callback to move the runner and bullet roots and to
 * restack the walls. The two agree by child order: fragment i is child i of Walls, and a bullet's
 * root is its child 0. ContactCounter sits on the runner, and Contacts reads its running total.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Bench.Physics;

/// <summary>The level built from engine components and driven by game-style components in physics-step callbacks.</summary>
internal sealed class EngineLevel : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1, frameLength: Level.Dt);

    public EngineLevel()
    {
        var scene = _host.Scene;
        // Named as the game's fight names them, for the ray casts of the gun's sight.
        _host.Runtime.Layers.Register(8, "BossBody");
        _host.Runtime.Layers.Register(9, "BrickWall");
        // The box is 1 high and centred at y = -0.5, so its top is y = 0; the lowest fragments,
        // centred at 0.26 and 0.5 tall, start 0.01 above it.
        var ground = new Node("Ground", scene) { Position = new Vector3(0f, -0.5f, 15f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 60f);

        var goods = new Node("Goods", scene);
        for (var i = 0; i < Level.TriggerCount; i++)
        {
            // Triggers get no rigid body. Only the lanes at x = -0.5 and 0.5 overlap the runner,
            // which reaches 0.5 to each side.
            var g = new Node("Trigger", goods) { Position = Level.TriggerPosition(i) };
            var box = g.AddComponent<BoxCollider>();
            box.Size = Level.TriggerSize;
            box.IsTrigger = true;
        }

        var walls = new Node("Walls", scene);
        for (var i = 0; i < Level.FragmentCount; i++)
        {
            // Layer 9 must match the number registered for BrickWall, since the ray casts build
            // their mask from the name.
            var f = new Node("Fragment", walls) { Position = Level.FragmentPosition(i), Layer = 9 };
            f.AddComponent<BoxCollider>().Size = Level.FragmentSize;
            f.AddComponent<RigidBody>().Drag = 0.1f;
        }

        var runner = new Node("Runner", scene) { Position = Level.RunnerPosition(0) };
        runner.AddComponent<BoxCollider>().Size = Level.RunnerSize;
        var rb = runner.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        runner.AddComponent<ContactCounter>();

        var bullets = new Node("Bullets", scene);
        for (var b = 0; b < Level.BulletCount; b++)
        {
            var bullet = new Node("Bullet", bullets);
            var root = new Node("Root", bullet) { Position = Level.BulletCentre(b, 0) };
            var rootCollider = root.AddComponent<SphereCollider>();
            rootCollider.Radius = 0.15f;
            rootCollider.IsTrigger = true;
            Bone(root, 10f);
            // Starts at 1 because bone 0 is the root, giving 6 springs a bullet and 60 in all.
            for (var k = 1; k < Level.BonesPerBullet; k++)
            {
                var bone = new Node("Bone", bullet) { Position = root.Position + Level.BoneOffset(k) };
                bone.AddComponent<SphereCollider>().Radius = 0.08f;
                Bone(bone, 1f);
                var joint = bone.AddComponent<SpringJoint>();
                joint.ConnectedBody = root.GetComponent<RigidBody>();
                joint.Spring = Level.Spring;
                joint.Damper = Level.Damper;
            }
        }

        var driver = new Node("Driver", scene).AddComponent<LevelDriver>();
        driver.Runner = runner;
        driver.Walls = walls;
        driver.Bullets = bullets;
    }

    public PhysicsWorld World => (PhysicsWorld)_host.Runtime.Physics!;

    /// <summary>
    /// Finds the node by name, so it must stay called Runner.
    /// </summary>
    public long Contacts => _host.Scene.FindPath("Runner")!.GetComponent<ContactCounter>()!.Count;

    public double LastPhysicsMs => _host.Runtime.Timings[FrameStage.Physics];

    public void Step() => _host.Step();

    public void Dispose() => _host.Dispose();

    private static void Bone(Node node, float mass)
    {
        var rb = node.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.Drag = 0.1f;
        rb.AngularDrag = 10f;
        rb.Constraints = RigidBodyConstraints.FreezeRotation;
    }
}

/// <summary>Moves the runner and the bullet roots every physics step and stacks the walls again every lap.</summary>
internal sealed class LevelDriver : Component
{
    private int _step;

    public Node Runner { get; set; } = null!;

    public Node Walls { get; set; } = null!;

    public Node Bullets { get; set; } = null!;

    protected override void FixedUpdate()
    {
        // Counted up before use: the constructor placed step 0, so the first callback places step
        // 1.
        _step++;
        Runner.Position = Level.RunnerPosition(_step);
        for (var b = 0; b < Bullets.ChildCount; b++)
        {
            Bullets.GetChild(b).GetChild(0).Position = Level.BulletCentre(b, _step);
        }

        // True at steps 1, 501, 1001: one step after the runner is back at z = 0, and on the very
        // first step, which gives the walls their first shove.
        if (_step % Level.LapSteps == 1)
        {
            for (var i = 0; i < Walls.ChildCount; i++)
            {
                var f = Walls.GetChild(i);
                f.Position = Level.FragmentPosition(i);
                f.Rotation = Quaternion.Identity;
                var rb = f.GetComponent<RigidBody>()!;
                // Both velocities are overwritten, or motion left from the last lap would carry
                // into the new stack.
                rb.Velocity = Level.Shove(i);
                rb.AngularVelocity = Vector3.Zero;
            }
        }
    }
}

/// <summary>Counts the runner's trigger notices, as game code reacting to goods would.</summary>
internal sealed class ContactCounter : Component
{
    public long Count { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Count++;
}
