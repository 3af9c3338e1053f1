using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The runner's steering, defined once: how a drag on the auto move panel moves the runner sideways. The runner moves
/// by it and the autopilot plans its drags with it. A drag is measured in reference pixels (a 750 × 1334 screen);
/// <see cref="FitRatio"/> is the one place where screen pixels become reference pixels.
/// </summary>
public static class RunnerSteering
{
    /// <summary>Drag speed counted at most, reference pixels.</summary>
    public const float MaxDragSpeed = 50f;

    /// <summary>Sideways speed per reference pixel of drag, world units per second.</summary>
    public const float SideSpeedPerPixel = 0.25f;

    /// <summary>Share of its way to the pointer the drag origin moves each frame, so steering follows the finger's recent motion.</summary>
    public const float OriginFollow = 0.85f;

    /// <summary>The physics step the movement assumes: one sideways step per physics step.</summary>
    public const float StepSeconds = GameClock.FixedStep;

    /// <summary>Farthest sideways offset from the carrier's centre line, world units.</summary>
    public const float MoveLimit = 1.8f;

    /// <summary>
    /// Reference pixels per screen pixel, for a screen of <paramref name="screen"/> pixels: one scale for both axes,
    /// from the screen's width, so a drag across the same share of the view's width steers the same on any window
    /// and a drag up counts as much as a drag sideways (the same on both axes on the portrait reference).
    /// </summary>
    public static Vector2 FitRatio(Vector2 screen)
    {
        var k = screen.X > 0f ? MovePanel.ReferenceWidth / screen.X : 1f;
        return new Vector2(k, k);
    }

    /// <summary>The drag from <paramref name="origin"/> to <paramref name="pointer"/> (screen pixels) in reference pixels.</summary>
    public static Vector2 ReferenceDrag(Vector3 pointer, Vector3 origin, Vector2 fit)
    {
        var offset = pointer - origin;
        return new Vector2(offset.X * fit.X, offset.Y * fit.Y);
    }

    /// <summary>A drag's speed (its length, reference pixels) and its direction (none for a drag too short to have one).</summary>
    public static (float Speed, Vector3 Direction) Measure(Vector2 drag)
    {
        var length = drag.Length();
        return (length, length > 1e-5f ? new Vector3(drag / length, 0f) : Vector3.Zero);
    }

    /// <summary>Sideways move of one physics step for a drag of <paramref name="move_speed"/> reference pixels whose direction has x <paramref name="direction_x"/>.</summary>
    public static float SideStep(float move_speed, float direction_x) =>
        MathF.Min(move_speed, MaxDragSpeed) * StepSeconds * SideSpeedPerPixel * direction_x;

    /// <summary>The sideways offset kept within <see cref="MoveLimit"/> of the centre line.</summary>
    public static float Limit(float x) => x > MoveLimit ? MoveLimit : x < -MoveLimit ? -MoveLimit : x;

    /// <summary>The drag origin after one frame's pull toward the last sampled pointer.</summary>
    public static Vector3 FollowOrigin(Vector3 origin, Vector3 pointer) => StableMath.Lerp(origin, pointer, OriginFollow);

    /// <summary>The drag, reference pixels, that moves the runner <paramref name="side_step"/> per physics step (below the cap).</summary>
    public static float DragForSideStep(float side_step) => side_step / (StepSeconds * SideSpeedPerPixel);

    /// <summary>
    /// Pointer motion per frame, reference pixels, that keeps a steady drag of <paramref name="drag"/>: the origin
    /// closes <see cref="OriginFollow"/> of the gap each frame, so the pointer must open as much again.
    /// </summary>
    public static float PointerStepForDrag(float drag) => drag * OriginFollow;
}

/// <summary>
/// Where a drag takes the runner, frame by frame, played as the auto move panel and the runner play it: in each
/// physics step the pointer is sampled against the drag origin and the runner steps sideways; a press puts the
/// origin under the finger; at the end of each held frame the origin is pulled toward the last sample.
/// </summary>
public struct SteeringForecast(float x)
{
    private Vector3 _origin;
    private Vector3 _sampled;
    private bool _held;
    private float _speed;
    private Vector3 _direction;

    /// <summary>The runner's forecast sideways offset from the carrier's centre line.</summary>
    public float x { get; private set; } = x;

    /// <summary>
    /// One frame: <paramref name="steps"/> physics steps with the pointer at <paramref name="pointer"/> (screen pixels,
    /// <paramref name="fit"/> reference pixels per screen pixel), then a press or a release, then the origin's pull.
    /// </summary>
    public void Frame(Vector3 pointer, int steps, Vector2 fit, bool press = false, bool release = false)
    {
        for (var i = 0; i < steps; i++)
        {
            if (_held)
            {
                _sampled = pointer;
                (_speed, _direction) = RunnerSteering.Measure(RunnerSteering.ReferenceDrag(_sampled, _origin, fit));
            }

            x = RunnerSteering.Limit(x + RunnerSteering.SideStep(_speed, _direction.X));
        }

        if (press)
        {
            _held = true;
            _origin = pointer;
            _sampled = pointer;
        }
        else if (release)
        {
            _held = false;
            _speed = 0f;
            _direction = Vector3.Zero;
        }

        if (_held)
        {
            _origin = RunnerSteering.FollowOrigin(_origin, _sampled);
        }
    }
}
