/*
 * Checks the slime gun's bullet pool, firing, drag aiming, aim point, sight drawing and reset.
 * xUnit builds a new instance for each test case, so the constructor's gun, pool and scene are not
 * shared between tests. A test that needs the gun open calls SwitchControlGun(true) and then runs
 * a frame, after which hit_pos and the sight's overlay command can be read. Tests that fire set
 * allow_bullet_count first, because it sets both how many shots may be fired and which pooled
 * bullet goes next.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Fight;

public sealed class SlimeGunTests : FightFixture
{
    private readonly SlimeGun _gun;
    private readonly Node _gun_node;

    public SlimeGunTests()
    {
        // The holder, gun and FirePoint nodes, the bullet template and the sight texture are all
        // in place before StartUp, since the start-up test expects a filled pool and a closed gun
        // as soon as it returns. The fire point sits half a unit ahead of the gun, so shots and
        // aim rays begin there and not at the gun's own position.
        var holster = new Node("Holster", Fighter) { LocalPosition = new Vector3(0f, 1f, 0f) };
        _gun_node = new Node("SlimeGun", holster);
        _ = new Node("FirePoint", _gun_node) { LocalPosition = new Vector3(0f, 0f, 0.5f) };
        _gun = _gun_node.AddComponent<SlimeGun>();
        _gun.bullet_module = BulletParts.Template();
        _gun.sight_tex = new Texture(64, 64);
        var camera = Game.Find("MainCamera")!;
        camera.Position = new Vector3(0f, 2f, -4f);
        StartUp();
    }

    private string BulletText => Panels.bullet_count_info.text;

    [Fact]
    public void Start_up_makes_ten_hidden_bullets_and_closes_the_gun()
    {
        Assert.Equal(10, _gun.all_bullets.Count);
        Assert.All(_gun.all_bullets, b =>
        {
            Assert.Same(Value.project_resources.Find("SlimeBullets"), b.Node.Parent);
            Assert.False(b.Node.ActiveSelf);
        });
        // Ten entries could still be one bullet listed ten times; the distinct count rules that
        // out.
        Assert.Equal(10, _gun.all_bullets.Distinct().Count());
        Assert.False(_gun_node.ActiveSelf);
        Assert.False(_gun.allow_draw_sight);
        Assert.True(_gun.AllowMove);
        Assert.Equal(LayerMask.GetMask("BossBody", "BrickWall").Value, _gun.stick_layer);
    }

    [Fact]
    public void Shots_go_from_the_highest_allowed_bullet_down_and_the_last_one_hides_the_gun()
    {
        // With three shots allowed, the count falls before it picks the bullet: the shots use
        // indexes 2, 1 and 0 and the text goes 2/10, 1/10, 0/10. Index 3 must therefore stay
        // hidden although the pool holds ten.
        _gun.allow_bullet_count = 3;
        _gun.SwitchControlGun(true);
        Host.Step();

        _gun.Fire();
        Assert.Equal("2/10", BulletText);
        _gun.Fire();
        _gun.Fire();

        Assert.Equal([true, true, true, false], _gun.all_bullets.Take(4).Select(b => b.Node.ActiveSelf));
        Assert.Equal("0/10", BulletText);
        Assert.False(_gun_node.ActiveSelf);
        Assert.Equal(0, _gun.allow_bullet_count);

        // A marker text shows whether the fourth call writes to the panel at all. Comparing with
        // "0/10" would not reveal a rewrite of the same value.
        Panels.bullet_count_info.text = "untouched";
        _gun.Fire();
        Assert.Equal("untouched", BulletText);
        Assert.False(_gun.all_bullets[3].Node.ActiveSelf);
    }

    [Fact]
    public void A_shot_flies_from_the_fire_point_toward_the_aim_point()
    {
        _gun.allow_bullet_count = 1;
        _gun.SwitchControlGun(true);
        Host.Step();
        var from = _gun.fire_point!.Position;
        var aim = _gun.hit_pos;

        _gun.Fire();
        var bullet = _gun.all_bullets[0];
        // The root's position is taken after the shot but before the next frame, so the difference
        // is one frame of flight. The bullet's own node is expected to stay at the fire point
        // while bullet_root moves, which is why the two are checked separately.
        var root = bullet.bullet_root!.Position;
        Host.Step();

        Assert.Equal(from, bullet.Node.Position);
        var moved = Vector3.Normalize(bullet.bullet_root.Position - root);
        Assert.True(Vector3.Distance(Vector3.Normalize(aim - from), moved) < 1e-4f);
    }

    /// <summary>
    /// The turn is min(speed, 50) * 0.05 degrees along the drag direction. A speed of 80 is cut to
    /// 50 and gives 2.5 degrees of yaw, while 20 gives 1. Pitch takes the opposite sign of dy: at
    /// speed 100 with direction (-0.6, -0.8) the 2.5 degrees split into -1.5 yaw and +2 pitch. Roll
    /// has to keep its 5 degrees.
    /// </summary>
    [Theory]
    [InlineData(80f, 1f, 0f, 0f, 2.5f)]
    [InlineData(20f, 1f, 0f, 0f, 1f)]
    [InlineData(30f, 0f, 1f, -1.5f, 0f)]
    [InlineData(100f, -0.6f, -0.8f, 2f, -1.5f)]
    public void Dragging_turns_the_gun_by_a_twentieth_degree_per_pixel_up_to_fifty_pixels(float speed, float dx, float dy, float pitch, float yaw)
    {
        _gun_node.LocalEulerAngles = new Vector3(10f, 20f, 5f);

        _gun.Move(speed, new Vector3(dx, dy, 0f));

        var euler = _gun_node.LocalEulerAngles;
        Assert.Equal(10f + pitch, euler.X, 3);
        Assert.Equal(20f + yaw, euler.Y, 3);
        Assert.Equal(5f, euler.Z, 3);
        Assert.Equal(10f + pitch, _gun.x_angle, 3);
        Assert.Equal(20f + yaw, _gun.y_angle, 3);
    }

    [Fact]
    public void The_drag_origin_follows_the_pointer_nine_tenths_of_the_way()
    {
        var origin = new Vector3(100f, 200f, 0f);

        // The origin is changed through the ref argument: 100 + 0.9 * (200 - 100) = 190 for X, and
        // 200 + 0.9 * (100 - 200) = 110 for Y.
        _gun.MoveEnd(new Vector3(200f, 100f, 0f), ref origin);

        Assert.Equal(190f, origin.X, 3);
        Assert.Equal(110f, origin.Y, 3);
    }

    [Fact]
    public void With_nothing_in_front_the_aim_point_is_four_hundred_units_along_the_barrel()
    {
        _gun.SwitchControlGun(true);
        Host.Step();

        var fire = _gun.fire_point!;
        Assert.True(Vector3.Distance(fire.Position + fire.Forward * 400f, _gun.hit_pos) < 1e-3f);
    }

    [Fact]
    public void The_aim_point_is_where_the_barrel_meets_a_brick_wall()
    {
        BulletParts.Wall(Stage, new Vector3(0f, 0f, 20f));
        _gun.SwitchControlGun(true);
        Host.RunFrames(2);

        // The wall is placed at Z 20 and the ray must stop on its near face, a quarter unit
        // earlier. Y matches the fire point because the barrel is level.
        Assert.Equal(19.75f, _gun.hit_pos.Z, 3);
        Assert.Equal(_gun.fire_point!.Position.Y, _gun.hit_pos.Y, 3);
    }

    /// <summary>
    /// Size 66 is the case that shows the truncation: half is 33, but a quarter is 16.5 and becomes
    /// 16, so the sight is not exactly centred on the aim point. Screen points count Y up from the
    /// bottom and overlay rectangles count it down from the top, hence the flip by the screen
    /// height in the expected rectangle.
    /// </summary>
    [Theory]
    [InlineData(64, 32, 16)]
    [InlineData(66, 33, 16)]
    public void The_sight_is_drawn_at_half_size_with_its_corner_a_truncated_quarter_off_the_aim_point(int size, int drawn, int quarter)
    {
        _gun.sight_tex = new Texture(size, size);
        _gun.SwitchControlGun(true);
        Host.Step();

        var commands = Host.Runtime.RenderWorld.OverlayFor(Host.Runtime.Clock.FrameCount);
        var command = Assert.Single(commands, c => ReferenceEquals(c.Texture, _gun.sight_tex));
        var s = Value.follow_camera.Node.GetComponent<SlimeRunner.Engine.Camera>()!.WorldToScreenPoint(_gun.hit_pos);
        Assert.Equal(new Rect(s.X - quarter, Host.Runtime.ScreenSize.Y - s.Y - quarter, drawn, drawn), command.ScreenRect);
    }

    [Fact]
    public void Opening_shows_the_gun_and_its_sight_and_closing_hides_both()
    {
        _gun.SwitchControlGun(true);
        Host.Step();
        Assert.True(_gun_node.ActiveSelf);
        Assert.True(_gun.allow_draw_sight);
        Assert.Contains(Host.Runtime.RenderWorld.OverlayFor(Host.Runtime.Clock.FrameCount), c => ReferenceEquals(c.Texture, _gun.sight_tex));

        _gun.SwitchControlGun(false);
        Host.Step();
        Assert.False(_gun_node.ActiveSelf);
        Assert.False(_gun.allow_draw_sight);
        Assert.DoesNotContain(Host.Runtime.RenderWorld.OverlayFor(Host.Runtime.Clock.FrameCount), c => ReferenceEquals(c.Texture, _gun.sight_tex));
    }

    [Fact]
    public void The_game_reset_puts_every_fired_bullet_away_and_leaves_the_shot_count_to_the_player()
    {
        _gun.allow_bullet_count = 2;
        _gun.SwitchControlGun(true);
        Host.Step();
        _gun.Fire();
        _gun.Fire();
        Run(0.5f);

        GameObserver.IndividualReset();

        Assert.All(_gun.all_bullets, b => Assert.False(b.Node.ActiveSelf));
        // Both shots were already spent, so a count of 0 here means the reset did not refill the
        // gun.
        Assert.Equal(0, _gun.allow_bullet_count);
    }
}
