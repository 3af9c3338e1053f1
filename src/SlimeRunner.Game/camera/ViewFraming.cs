using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Keeps what a view is about (the target's parent: the player in the running views) low in the picture at any
/// window shape. On a screen narrower than the designed one the field of view widens to keep the road's width in
/// view, which would lift the subject toward the middle; and the running view itself leaves the player's middle about
/// a third up. The camera looks up just enough to keep the subject's origin where it sits on the designed screen,
/// and a player at most <see cref="MaxSubjectHeight"/> up the view. A turn in the target's own frame, applied on top
/// of whatever the follow does.
/// </summary>
public static class ViewFraming
{
    /// <summary>Share of the view's height, from the bottom, above which the subject's origin is not drawn.</summary>
    public const float MaxSubjectHeight = 0.25f;

    private const float MaxNdc = MaxSubjectHeight * 2f - 1f;

    /// <summary>The turn, in the target's own frame, to apply after the target's rotation (identity when none is needed).</summary>
    public static Quaternion For(Camera? camera, Node target)
    {
        if (camera is null || target.Parent is not { } subject)
        {
            return Quaternion.Identity;
        }

        var local = Vector3.Transform(subject.Position - target.Position, Quaternion.Inverse(target.Rotation));
        if (local.Z <= 1e-3f)
        {
            return Quaternion.Identity;
        }

        var designed = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var drawn = MathF.Tan(camera.EffectiveFieldOfView * (MathF.PI / 360f));
        // Angle of the subject below the view's axis; its screen height (-1 bottom, 1 top) on the designed screen.
        var below = MathF.Atan2(-local.Y, local.Z);
        var designedNdc = -MathF.Tan(below) / designed;
        // Only the player is held low; another subject (the fight stage) keeps its designed height.
        var goalNdc = subject.GetComponent<Player>() != null ? MathF.Min(designedNdc, MaxNdc) : designedNdc;
        var keep = MathF.Atan(-goalNdc * drawn);
        var up = (keep - below) * (180f / MathF.PI);
        return MathF.Abs(up) < 1e-3f ? Quaternion.Identity : Euler.ToQuaternion(new Vector3(-up, 0f, 0f));
    }
}
