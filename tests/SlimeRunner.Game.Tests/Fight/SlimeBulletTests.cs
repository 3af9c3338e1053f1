/*
 * Checks one slime bullet's life: made hidden, fired, stuck to a boss part or a wall, and reset
 * for reuse. Each test clones the template, fires the clone and reports contacts by calling the
 * root's trigger handler directly, which fixes the order of touches. The effects then come from
 * timers as frames run, so tests step the host between a touch and its result. The rest pose and
 * the timer list are static and shared by all bullets.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Fight;

public sealed class SlimeBulletTests : FightFixture
{
    private readonly Node _template;
    private readonly Node _fire_point;
    private readonly FakeFighter _boss;
    private readonly Node _chest;
    private readonly Node _arm;
    /// <summary>
    /// Raised by the handler the boss is given in the constructor, so it counts hurts from all
    /// bullets together.
    /// </summary>
    private int _boss_hits;

    public SlimeBulletTests()
    {
        // Built in the game's runtime, which names the layers its bones go on.
        _template = BulletParts.Template();
        _fire_point = new Node("FirePoint", Game) { Position = new Vector3(0f, 1f, 0f) };
        (_boss, _chest, _arm) = BulletParts.Boss(Stage, new Vector3(0f, 1f, 10f));
        _boss.PrepareFight(null, () => _boss_hits++);
        StartUp();
        // The rest pose is taken from the untouched template before a bullet is made, as the reset
        // test compares bones with it.
        SlimeBullet.SaveBonesParameter(_template.Find("Armature")!);
    }

    private SlimeBullet MakeBullet()
    {
        var bullet = Host.Scene.Instantiate(_template).GetComponent<SlimeBullet>()!;
        bullet.InitBullet();
        return bullet;
    }

    /// <summary>
    /// Skips the physics overlap, so a test can touch the same part twice or in any order. The
    /// bullet must have been through InitBullet, which sets the handler.
    /// </summary>
    private static void Touch(SlimeBullet bullet, Node other)
    {
        var detector = bullet.bullet_root!.GetComponent<TriggerDetector>()!;
        detector.OnTriggerHandle!(detector, BulletParts.ColliderOf(other));
    }

    /// <summary>
    /// Index 0 is the root, and 1 to 6 are the side bones at +X, -X, +Y, -Y, +Z and -Z.
    /// </summary>
    private static Node Bone(SlimeBullet bullet, int index) => bullet.bones!.GetChild(index);

    /// <summary>
    /// Counts the events in use in the shared list, whoever holds them.
    /// </summary>
    private static int UsedTimers() => TimerEvent.timer_event_list.Count(e => e.is_used);

    [Fact]
    public void A_new_bullet_waits_hidden_under_slime_bullets_with_its_root_listening()
    {
        var bullet = MakeBullet();

        Assert.Same(Value.project_resources.Find("SlimeBullets"), bullet.Node.Parent);
        Assert.False(bullet.Node.ActiveSelf);
        Assert.NotNull(bullet.bullet_root!.GetComponent<TriggerDetector>()!.OnTriggerHandle);
        // Seven is the root and six side bones, and entry 1 is the +X bone, one radius out.
        Assert.Equal(7, SlimeBullet.bone_pos_array.Length);
        Assert.Equal(new Vector3(BulletParts.Radius, 0f, 0f), SlimeBullet.bone_pos_array[1]);
    }

    [Fact]
    public void A_fired_bullet_starts_at_the_fire_point_and_its_root_flies_four_tenths_a_step_for_three_seconds()
    {
        var bullet = MakeBullet();
        // The fire point faces another way than the flight direction, which shows that the first
        // sets the bullet's turn and the second its path.
        _fire_point.EulerAngles = new Vector3(0f, 30f, 0f);
        var direction = Vector3.Normalize(new Vector3(0.2f, 0.1f, 1f));

        bullet.FirePush(_fire_point, direction);

        Assert.True(bullet.Node.ActiveSelf);
        Assert.Equal(_fire_point.Position, bullet.Node.Position);
        Assert.Equal(30f, bullet.Node.EulerAngles.Y, 3);
        var start = bullet.bullet_root!.Position;
        Host.Step();
        Assert.Equal(0.4f, Vector3.Distance(start, bullet.bullet_root.Position), 4);
        Assert.Equal(direction.X * 0.4f, (bullet.bullet_root.Position - start).X, 4);

        Run(3f);
        var spent = bullet.bullet_root.Position;
        // Three seconds are 150 steps of 0.02 s, so the root flies about 60 units. One step either
        // way is allowed for where the timer starts and ends.
        Assert.InRange(Vector3.Distance(start, spent), 0.4f * 149f, 0.4f * 151f);
        Run(0.5f);
        Assert.Equal(spent, bullet.bullet_root.Position);
        Assert.False(bullet.is_pushed);
    }

    [Fact]
    public void A_bullet_hurts_the_boss_once_however_many_parts_it_touches_and_the_next_bullet_hurts_again()
    {
        var first = MakeBullet();
        var second = MakeBullet();
        // Both are in flight before the first touch, so the single hurt must be remembered by each
        // bullet and not by the boss.
        first.FirePush(_fire_point, Vector3.UnitZ);
        second.FirePush(_fire_point, Vector3.UnitZ);

        Touch(first, _chest);
        Touch(first, _arm);
        Touch(first, _chest);
        Assert.Equal(1, _boss_hits);
        Assert.Same(_chest, first.stick_bone);

        Touch(second, _chest);
        Assert.Equal(2, _boss_hits);
    }

    [Fact]
    public void A_boss_hit_softens_the_blob_knocks_the_part_away_and_then_glues_three_bones_to_it()
    {
        var bullet = MakeBullet();
        var direction = Vector3.Normalize(new Vector3(0f, 0.5f, 1f));
        bullet.FirePush(_fire_point, direction);
        Host.Step();

        Touch(bullet, _chest);

        Assert.True(bullet.boss_stick);
        // Starts at 1 because the root has two colliders, which are treated differently and
        // checked below.
        for (var i = 1; i < 7; i++)
        {
            Assert.False(Bone(bullet, i).GetComponent<Collider>()!.Enabled);
        }

        // The order is that of the template: the solid sphere first, the trigger second.
        var root_colliders = bullet.bullet_root!.GetComponents<Collider>();
        Assert.False(root_colliders[0].Enabled);
        Assert.True(root_colliders[1].Enabled); // the trigger still finds walls

        var part = _chest.GetComponent<RigidBody>()!;
        // The knock is not given inside the touch. It comes with the next step, at 24 units a
        // second along the flight direction.
        Assert.Equal(Vector3.Zero, part.Velocity);
        Host.Step();
        Assert.True(Vector3.Distance(direction * 24f, part.Velocity) < 1e-4f);

        Host.RunFrames(5);
        // The +X, +Y and +Z bones are noted in the part's own space once the glue holds. After the
        // part is moved and turned, the same local points must give the bones' new places.
        var glued = new[] { 1, 3, 5 }.Select(i => _chest.InverseTransformPoint(Bone(bullet, i).Position)).ToArray();
        _chest.Position += new Vector3(2f, -1f, 3f);
        _chest.EulerAngles = new Vector3(0f, 90f, 0f);
        Host.Step();
        var k = 0;
        foreach (var i in new[] { 1, 3, 5 })
        {
            var expected = _chest.TransformPoint(glued[k++]);
            Assert.True(Vector3.Distance(expected, Bone(bullet, i).Position) < 1e-3f, "bone " + i + " left the part");
        }

        Assert.True(bullet.is_pushed); // the push goes on after a boss hit
    }

    [Fact]
    public void A_wall_pins_bone_six_at_the_roots_x_and_y_just_in_front_of_the_wall()
    {
        var bullet = MakeBullet();
        bullet.FirePush(_fire_point, Vector3.Normalize(new Vector3(0.3f, 0f, 1f)));
        // Ten steps of flight move the root off the axis, so its x cannot be mistaken for the
        // wall's.
        Run(0.2f);
        var wall = BulletParts.Wall(Stage, new Vector3(0f, 0f, 20f));
        var root = bullet.bullet_root!.Position;

        Touch(bullet, wall);
        Run(0.5f);

        // The z is the wall node's 20 less 0.1, counted from the node's position and not from the
        // face of its box.
        var expected = new Vector3(root.X, root.Y, 19.9f);
        Assert.True(Vector3.Distance(expected, Bone(bullet, 6).Position) < 1e-4f);
        Assert.Equal(root, bullet.bullet_root.Position); // the hold replaced the push
        Assert.Empty(bullet.used_spring_joint);
    }

    [Fact]
    public void A_boss_stuck_bullet_reaching_a_wall_ties_the_part_to_it_once_and_the_reset_unties_it()
    {
        var bullet = MakeBullet();
        bullet.FirePush(_fire_point, Vector3.UnitZ);
        Touch(bullet, _arm);
        Run(0.5f);
        var wall = BulletParts.Wall(Stage, new Vector3(0f, 0f, 20f));
        // Root and bone positions are read before the touch, as the joint's anchors are worked out
        // from them at that moment.
        var root = bullet.bullet_root!.Position;
        var bone6 = Bone(bullet, 6).Position;

        Touch(bullet, wall);
        // The second touch must not add another joint.
        Touch(bullet, wall);

        var joint = Assert.Single(bullet.used_spring_joint);
        Assert.Same(wall, joint.Node);
        Assert.Same(_arm.GetComponent<RigidBody>(), joint.ConnectedBody);
        Assert.Equal((10f, 0.2f, false), (joint.Spring, joint.Damper, joint.AutoConfigureConnectedAnchor));
        // Plain subtraction gives the local anchor because the wall is not turned or scaled. Its z
        // is 19.9 - 20 = -0.1.
        Assert.Equal(new Vector3(root.X, root.Y, 19.9f) - wall.Position, joint.Anchor);
        Assert.Equal(bone6 - _arm.Position, joint.ConnectedAnchor);
        Assert.Single(wall.GetComponents<SpringJoint>());

        bullet.GameReset();
        Host.Step();

        // Untied: the joint stays on the wall switched off, for the next tie.
        Assert.False(Assert.Single(wall.GetComponents<SpringJoint>()).Enabled);
        Assert.Empty(((PhysicsWorld)Host.Runtime.Physics!).Joints);
        Assert.Empty(bullet.used_spring_joint);
        // Reaching the wall and being reset add no hurt to the one from the arm.
        Assert.Equal(1, _boss_hits);
    }

    [Fact]
    public void A_tie_after_a_reset_takes_the_switched_off_joint_and_sets_it_up_as_new()
    {
        var wall = BulletParts.Wall(Stage, new Vector3(0f, 0f, 20f));
        var first = MakeBullet();
        first.FirePush(_fire_point, Vector3.UnitZ);
        Touch(first, _arm);
        Run(0.5f);
        Touch(first, wall);
        var old = Assert.Single(first.used_spring_joint);
        first.GameReset();
        Host.Step();

        var second = MakeBullet();
        second.FirePush(_fire_point, Vector3.UnitZ);
        // Another part and a shorter flight than the first bullet's, so a body or anchor left over
        // from the old tie would show up here.
        Touch(second, _chest);
        Run(0.3f);
        var root = second.bullet_root!.Position;
        var bone6 = Bone(second, 6).Position;
        Touch(second, wall);

        var joint = Assert.Single(second.used_spring_joint);
        // The same object is reused, so repeated fights do not pile up joints on the wall.
        Assert.Same(old, joint);
        Assert.True(joint.Enabled);
        Assert.Same(_chest.GetComponent<RigidBody>(), joint.ConnectedBody);
        Assert.Equal((10f, 0.2f, false), (joint.Spring, joint.Damper, joint.AutoConfigureConnectedAnchor));
        Assert.Equal(new Vector3(root.X, root.Y, 19.9f) - wall.Position, joint.Anchor);
        Assert.Equal(bone6 - _chest.Position, joint.ConnectedAnchor);
        Assert.Single(wall.GetComponents<SpringJoint>());
        Assert.Contains(joint, ((PhysicsWorld)Host.Runtime.Physics!).Joints);
    }

    [Fact]
    public void A_wall_first_then_the_boss_still_hurts_but_ties_nothing()
    {
        var bullet = MakeBullet();
        bullet.FirePush(_fire_point, Vector3.UnitZ);
        var wall = BulletParts.Wall(Stage, new Vector3(0f, 0f, 20f));

        Touch(bullet, wall);
        Touch(bullet, _chest);
        // The tie needs the boss to come first. Once the wall has been touched, neither the boss
        // nor a second wall touch makes a joint.
        Touch(bullet, wall);

        Assert.Equal(1, _boss_hits);
        Assert.Empty(bullet.used_spring_joint);
        Assert.Empty(wall.GetComponents<SpringJoint>());
    }

    [Fact]
    public void Other_layers_change_nothing()
    {
        var bullet = MakeBullet();
        bullet.FirePush(_fire_point, Vector3.UnitZ);
        // The node keeps its default layer, neither boss body nor brick wall.
        var stray = new Node("Stray", Stage);
        stray.AddComponent<BoxCollider>();

        Touch(bullet, stray);

        Assert.False(bullet.boss_stick || bullet.wall_stick);
        Assert.True(Bone(bullet, 1).GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void The_reset_brings_the_blob_back_whole_hidden_and_at_rest()
    {
        var bullet = MakeBullet();
        bullet.FirePush(_fire_point, Vector3.UnitZ);
        Touch(bullet, _chest);
        Run(0.3f);
        Touch(bullet, BulletParts.Wall(Stage, new Vector3(0f, 0f, 20f)));
        for (var i = 0; i < 7; i++)
        {
            // The bones, root included, are pushed out of place so that the reset has something to
            // restore.
            Bone(bullet, i).LocalPosition += new Vector3(0.5f, 0.2f, -0.1f);
        }

        Assert.Equal(2, UsedTimers()); // the glue and the wall hold
        bullet.GameReset();

        Assert.False(bullet.Node.ActiveSelf);
        Assert.False(bullet.boss_stick || bullet.wall_stick);
        Assert.Equal(0, UsedTimers());
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(SlimeBullet.bone_pos_array[i], Bone(bullet, i).LocalPosition);
            Assert.All(Bone(bullet, i).GetComponents<Collider>(), c => Assert.True(c.Enabled));
        }
    }

    [Fact]
    public void Resetting_leaves_alone_a_timer_event_the_bullet_no_longer_holds()
    {
        var bullet = MakeBullet();
        bullet.FirePush(_fire_point, Vector3.UnitZ);
        Run(3.2f); // the push ended and its event went back to the pool
        // The pool may hand out the very event the bullet used for its push, so a bullet still
        // keeping a reference would switch off someone else's timer.
        var other = TimerEvent.GetTimerEvent();
        var ticks = 0;
        other.DoSwitchOn(() => ticks++, null, TimerEventMode.Fixed);

        bullet.GameReset();
        // A bullet that was never fired holds no event, and its reset must not touch this one
        // either.
        MakeBullet().GameReset();
        Host.Step();

        Assert.True(other.is_used);
        Assert.Equal(1, ticks);
    }

    [Fact]
    public void A_reset_right_after_a_hit_does_not_go_on_to_knock_or_glue()
    {
        var bullet = MakeBullet();
        bullet.FirePush(_fire_point, Vector3.UnitZ);
        Touch(bullet, _chest);

        // No step has run since the touch, so the knock and the glue are still waiting and the
        // reset has to cancel them.
        bullet.GameReset();
        Run(0.5f);

        Assert.Equal(Vector3.Zero, _chest.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(0, UsedTimers());
    }
}
