using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The player's weapon in the fight, on "Holster/SlimeGun". Dragging turns it; a sight is drawn where its barrel ray
/// meets the boss or a wall; each fire pushes the next pooled slime bullet from "FirePoint" toward that point. The
/// shots are limited by <see cref="allow_bullet_count"/>, which the player sets from its merged slimes.
/// </summary>
public sealed class SlimeGun : Component, IMove
{
    /// <summary>Euler degrees of turn per reference pixel of drag.</summary>
    private const float _the_delta = 0.05f;

    /// <summary>Drag speed counted at most, reference pixels: at most 2.5 degrees per physics step.</summary>
    private const float MaxDragSpeed = 50f;

    private const float SightRange = 400f;

    /// <summary>The slime bullet template.</summary>
    public Node? bullet_module;

    private readonly int _bullet_count = 10;

    /// <summary>Shots the player may still fire; never above the ten bullets made.</summary>
    public int allow_bullet_count;

    private SlimeBullet[] _all_bullets = [];
    private Node? _fire_point;
    private int _stick_layer;

    /// <summary>The sight picture.</summary>
    public Texture? sight_tex;

    private bool _allow_draw_sight;
    private Camera? _draw_camera;
    private Vector3 _hit_pos;

    public float x_angle;
    public float y_angle;

    public bool AllowMove { get; set; }

    public int bullet_count => _bullet_count;

    public IReadOnlyList<SlimeBullet> all_bullets => _all_bullets;

    public Node? fire_point => _fire_point;

    public bool allow_draw_sight => _allow_draw_sight;

    public Vector3 hit_pos => _hit_pos;

    public int stick_layer => _stick_layer;

    protected override void Start()
    {
        InitGame();
        InitGun();
        InitSight();
    }

    public void InitGame() => GameObserver.IndividualityResetHandle += GameReset;

    public void InitGun()
    {
        AllowMove = true;
        _all_bullets = new SlimeBullet[_bullet_count];
        _fire_point = SceneLookup.Child(Node, "FirePoint");
        _stick_layer = LayerMask.GetMask("BossBody", "BrickWall");
        var template = bullet_module ?? throw new InvalidOperationException("The slime gun has no bullet template.");
        SlimeBullet.SaveBonesParameter(SceneLookup.Child(template, "Armature"));
        for (var i = 0; i < _bullet_count; i++)
        {
            var bullet = SceneLookup.Component<SlimeBullet>(Node.Scene!.Instantiate(template));
            bullet.InitBullet();
            _all_bullets[i] = bullet;
        }
    }

    public void InitSight()
    {
        SwitchControlGun(false);
        _draw_camera = Value.follow_camera.Node.GetComponent<Camera>();
    }

    /// <summary>Open: the gun shown and its sight drawn. Closed: both gone.</summary>
    public void SwitchControlGun(bool open)
    {
        Node.SetActive(open);
        _allow_draw_sight = open;
    }

    /// <summary>Turns the gun by the drag: dragging up aims up, dragging right aims right; no limits.</summary>
    public void Move(float move_spped, Vector3 move_direction)
    {
        var k = MathF.Min(move_spped, MaxDragSpeed) * _the_delta;
        var euler = Node.LocalEulerAngles;
        x_angle = euler.X - k * move_direction.Y;
        y_angle = euler.Y + k * move_direction.X;
        Node.LocalEulerAngles = new Vector3(x_angle, y_angle, euler.Z);
    }

    /// <summary>
    /// Turns the gun so its barrel points at <paramref name="target"/>; called when the gun opens, so every fight's
    /// sight starts on the boss. A few rounds, because the barrel's mouth sits ahead of the pivot it turns on.
    /// </summary>
    public void AimAt(Vector3 target)
    {
        var parent = Node.Parent;
        var z = Node.LocalEulerAngles.Z;
        for (var round = 0; round < 3; round++)
        {
            var to_target = target - (_fire_point ?? Node).Position;
            var d = parent is null ? to_target : parent.InverseTransformDirection(to_target);
            if (d.LengthSquared() < 1e-8f)
            {
                return;
            }

            y_angle = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
            x_angle = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * (180f / MathF.PI);
            Node.LocalEulerAngles = new Vector3(x_angle, y_angle, z);
        }

        if (_fire_point is not null)
        {
            UpdateShotPoint();
        }
    }

    /// <summary>True while a fired bullet is still flying and may yet strike.</summary>
    public bool AnyBulletInFlight()
    {
        for (var i = 0; i < _all_bullets.Length; i++)
        {
            if (_all_bullets[i].in_flight)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The drag origin follows the pointer nine tenths of the way, so the turn follows the finger's recent motion.</summary>
    public void MoveEnd(Vector3 mouse_vec, ref Vector3 rocker_base_vec) =>
        rocker_base_vec = StableMath.Lerp(rocker_base_vec, mouse_vec, 0.9f);

    /// <summary>One bullet toward the aim point, from the highest allowed index down; the last shot hides the gun.</summary>
    public void Fire()
    {
        if (allow_bullet_count < 1)
        {
            return;
        }

        Sound.Play(Sounds.shot);
        var from = _fire_point!.Position;
        var to_aim = _hit_pos - from;
        var direction = to_aim.LengthSquared() > 1e-12f ? Vector3.Normalize(to_aim) : _fire_point.Forward;
        _all_bullets[allow_bullet_count - 1].FirePush(_fire_point, direction);
        allow_bullet_count -= 1;
        if (allow_bullet_count <= 0)
        {
            Node.SetActive(false);
        }

        PanelController.instance?.UpdateBulletCount(allow_bullet_count);
        PanelController.instance?.CountShot(allow_bullet_count);
    }

    /// <summary>Closes the gun; nothing calls it.</summary>
    public void FightReset() => SwitchControlGun(false);

    /// <summary>
    /// Every bullet hidden and whole again, and no shot allowed: a new attempt has merged nothing yet, so shots left
    /// over from a won fight must not carry into it.
    /// </summary>
    public void GameReset()
    {
        allow_bullet_count = 0;
        for (var i = 0; i < _all_bullets.Length; i++)
        {
            _all_bullets[i].GameReset();
        }
    }

    protected override void OnOverlay() => DrawSight();

    /// <summary>The sight at half its size, centred on where the barrel points.</summary>
    public void DrawSight()
    {
        if (!_allow_draw_sight)
        {
            return;
        }

        UpdateShotPoint();
        if (sight_tex is null || _draw_camera == null)
        {
            return;
        }

        var s = _draw_camera.WorldToScreenPoint(_hit_pos);
        var w = sight_tex.Width;
        var h = sight_tex.Height;
        var screen_height = GameInput.ScreenSize.Y;
        Overlay.DrawTexture(new Rect(s.X - w / 4, screen_height - s.Y - h / 4, w / 2, h / 2), sight_tex);
    }

    /// <summary>The aim point: where the barrel ray meets the boss or a wall, or 400 units along it.</summary>
    public void UpdateShotPoint()
    {
        var origin = _fire_point!.Position;
        var forward = _fire_point.Forward;
        _hit_pos = Physics.Raycast(origin, forward, out var hit, SightRange, _stick_layer) ? hit.Point : origin + forward * SightRange;
    }
}
