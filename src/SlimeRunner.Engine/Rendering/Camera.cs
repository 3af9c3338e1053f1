using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// A perspective camera looking along its node's forward (+z) axis with its node's up. Screen points are in pixels
/// of <see cref="EngineRuntime.ScreenSize"/>, y up from the bottom. Follow cameras move its node in late update;
/// the backend draws from <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (60 by default), as designed for <see cref="ReferenceAspect"/>.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// Width over height the view was designed for (0 by default: none). On a narrower screen the vertical field of
    /// view widens so the sideways view stays the designed one; wider screens see more at the sides.
    /// </summary>
    public float ReferenceAspect { get; set; }

    /// <summary>The vertical field of view in degrees that is drawn: <see cref="FieldOfView"/> widened on a screen
    /// narrower than <see cref="ReferenceAspect"/>, never past 170.</summary>
    public float EffectiveFieldOfView
    {
        get
        {
            var aspect = Aspect;
            if (ReferenceAspect <= 0f || aspect >= ReferenceAspect)
            {
                return FieldOfView;
            }

            var tan = MathF.Tan(FieldOfView * (MathF.PI / 360f)) * ReferenceAspect / aspect;
            return MathF.Min(170f, MathF.Atan(tan) * (360f / MathF.PI));
        }
    }

    /// <summary>Nearest drawn distance in world units (0.3 by default).</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Farthest drawn distance in world units (1000 by default).</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>
    /// Distance in world units at which the fog has swallowed everything into <see cref="BackgroundColor"/> (300 by
    /// default); the far clip wins when it is nearer. Past it nothing is drawn at all.
    /// </summary>
    public float FogDistance { get; set; } = 300f;

    /// <summary>Where everything is drawn in the fog colour alone: the nearer of <see cref="FogDistance"/> and <see cref="FarClip"/>.</summary>
    public float FogEnd => MathF.Min(FogDistance, FarClip);

    /// <summary>Where the fog begins to tint, a fifth of <see cref="FogEnd"/>.</summary>
    public float FogStart => FogEnd * 0.2f;

    /// <summary>The colour the screen is cleared to before drawing (a light sky blue by default).</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.77f, 1f);

    /// <summary>
    /// The camera to draw from: the first enabled camera on an active node tagged "MainCamera", else the first
    /// enabled camera, else null. Read from the current runtime.
    /// </summary>
    public static Camera? Main => EngineRuntime.HasCurrent ? EngineRuntime.Current.RenderWorld.MainCamera : null;

    /// <summary>Width over height of the current screen.</summary>
    public float Aspect
    {
        get
        {
            var s = ScreenSize;
            return s.Y > 0f ? s.X / s.Y : 1f;
        }
    }

    private Vector2 ScreenSize => Runtime.ScreenSize;

    /// <summary>
    /// World to clip space for the current screen (row vectors; clip z from −w at the near clip to w at the far clip),
    /// as <see cref="WorldToScreenPoint"/> projects. The backend culls with the matrices it actually draws with; this
    /// is for drawing-free code and tests.
    /// </summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            var node = Node;
            var view = StableMath.Multiply(Matrix4x4.CreateTranslation(-node.Position), Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(node.Rotation)));
            var tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
            float n = NearClip, f = FarClip;
            var projection = new Matrix4x4(
                1f / (tan * Aspect), 0f, 0f, 0f,
                0f, 1f / tan, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
            return StableMath.Multiply(view, projection);
        }
    }

    /// <summary>
    /// Projects a world point to the screen: x and y in pixels (y up from the bottom), z the distance in front of the
    /// camera along its forward axis in world units (negative behind it, where x and y are mirrored).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var node = Node;
        var local = Vector3.Transform(world - node.Position, Quaternion.Inverse(node.Rotation));
        var size = ScreenSize;
        var tan = MathF.Tan(EffectiveFieldOfView * (MathF.PI / 360f));
        var z = local.Z;
        var depth = MathF.Abs(z) < 1e-7f ? 1e-7f : z;
        var ndcX = local.X / (depth * tan * Aspect);
        var ndcY = local.Y / (depth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (ndcY + 1f) * 0.5f * size.Y, z);
    }

    /// <summary>
    /// The ray from the camera through a screen point (pixels, y up from the bottom): it starts on the near plane and
    /// has unit length.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var local = LocalViewDirection(screen);
        var rotation = Node.Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        var origin = Node.Position + Vector3.Transform(local * NearClip, rotation);
        return new Ray(origin, direction);
    }

    /// <summary>The world point at <paramref name="screen"/> (pixels, y up) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = LocalViewDirection(new Vector2(screen.X, screen.Y)) * screen.Z;
        return Node.Position + Vector3.Transform(local, Node.Rotation);
    }

    /// <summary>The camera-space direction through a screen point, scaled to reach one unit forward.</summary>
    private Vector3 LocalViewDirection(Vector2 screen)
    {
        var size = ScreenSize;
        var tan = MathF.Tan(EffectiveFieldOfView * (MathF.PI / 360f));
        var ndcX = size.X > 0f ? screen.X / size.X * 2f - 1f : 0f;
        var ndcY = size.Y > 0f ? screen.Y / size.Y * 2f - 1f : 0f;
        return new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
    }

    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);
}
