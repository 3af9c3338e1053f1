using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// The scene's sun: a directional light shining along its node's forward (+z) axis. The first enabled light is the
/// one the backend uses; with none, a soft light from above and behind the camera's left is assumed.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplier of <see cref="Color"/> (0.7 by default, so lit tops plus ambient stay just short of white).</summary>
    public float Intensity { get; set; } = 0.7f;

    /// <summary>Light that reaches every surface from everywhere (sky tint), added to the direct light.</summary>
    public Color Ambient { get; set; } = new(0.38f, 0.4f, 0.46f);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Node.Forward;

    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);
}
