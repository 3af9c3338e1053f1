using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Follows a named target node after all frame updates. Each axis of the camera position either follows or stays
/// pinned to <see cref="_freeze_vec"/>, as the freeze code says (4 = x, 2 = y, 1 = z follow).
/// </summary>
public abstract class FollowCamera : Component
{
    /// <summary>View names and their target nodes; other parts of the game fill it.</summary>
    public Dictionary<string, Node> follow_target_map = [];

    protected Node? _follow_target;
    protected Vector3 _freeze_vec;
    protected float _camera_smooth;

    /// <summary>Per axis x, y, z: true follows, false stays at the frozen value.</summary>
    public bool[] xyz_freeze = [true, true, true];

    private static readonly AnalyzeBinaryAccess CodeReader = new();

    public Node? follow_target => _follow_target;

    public Vector3 freeze_vec => _freeze_vec;

    public float camera_smooth => _camera_smooth;

    /// <summary>The shake offset in the camera's position as last drawn (zero when still).</summary>
    public Vector3 shake_offset => _shake_applied;

    private Vector3 _shake_applied;
    private float _shake_left;
    private float _shake_length;
    private float _shake_amplitude;

    /// <summary>
    /// A small shake of the drawn view: up to <paramref name="amplitude"/> world units across and up, dying away over
    /// <paramref name="seconds"/>. It rides on top of the follow and never feeds back into it.
    /// </summary>
    public void Shake(float amplitude, float seconds)
    {
        _shake_amplitude = amplitude;
        _shake_length = seconds;
        _shake_left = seconds;
    }

    /// <summary>Drops the current shake offset's record, for a camera that was just placed outright.</summary>
    protected void ForgetShake() => _shake_applied = Vector3.Zero;

    protected override void Start()
    {
        _freeze_vec = Vector3.Zero;
        xyz_freeze[0] = xyz_freeze[1] = xyz_freeze[2] = true;
        MoreInit();
    }

    protected override void LateUpdate()
    {
        // Last frame's shake comes off first, so the follow works from where the camera really is.
        Node.Position -= _shake_applied;
        _shake_applied = Vector3.Zero;
        if (_follow_target == null)
        {
            return;
        }

        FollowHandle();
        var p = Node.Position;
        Node.Position = new Vector3(
            xyz_freeze[0] ? p.X : _freeze_vec.X,
            xyz_freeze[1] ? p.Y : _freeze_vec.Y,
            xyz_freeze[2] ? p.Z : _freeze_vec.Z);
        ApplyShake();
    }

    private void ApplyShake()
    {
        if (_shake_left <= 0f)
        {
            return;
        }

        _shake_left = GameContext.Of(Runtime).settings.reduce_motion.Value ? 0f : MathF.Max(0f, _shake_left - GameTime.DeltaTime);
        var age = _shake_length - _shake_left;
        var strength = _shake_amplitude * (_shake_left / _shake_length);
        // Two unrelated sines give a jitter without touching the shared random sequence.
        var across = MathF.Sin(age * MathF.Tau * 17f);
        var up = MathF.Sin(age * MathF.Tau * 13f + 1f);
        _shake_applied = (Node.Right * across + Node.Up * up) * strength;
        Node.Position += _shake_applied;
    }

    public abstract void MoreInit();

    public abstract void FollowHandle();

    /// <summary>Switches to a named view; names the variant does not know are ignored.</summary>
    public abstract void SelectFollow(string change_name);

    public abstract void ChangeFollowTarget(string target_name, bool is_smooth, byte freeze_code);

    /// <summary>The three axis flags of <paramref name="freeze_code"/>, written into <see cref="xyz_freeze"/> (views change in the middle of play).</summary>
    public void FreezeCodeTransform(int freeze_code)
    {
        if (xyz_freeze.Length != 3)
        {
            xyz_freeze = new bool[3];
        }

        CodeReader.TransformCode(freeze_code, xyz_freeze);
    }

    /// <summary>The registered target of <paramref name="name"/>; a view never registered is the caller's mistake.</summary>
    protected Node TargetOf(string name) =>
        follow_target_map.TryGetValue(name, out var node)
            ? node
            : throw new InvalidOperationException($"No follow target \"{name}\" is registered with the camera.");

    /// <summary>Linear interpolation with the factor clamped to 0 … 1.</summary>
    protected static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Bounds a value like a designer clamp: the lower bound wins when the bounds cross.</summary>
    protected static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
