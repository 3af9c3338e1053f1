using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Turns a drag on the "MovePanel" rectangle into a speed and a direction in reference pixels (a 750 × 1334 screen)
/// and hands them to the object it steers once per physics step.
/// </summary>
public abstract class MovePanel : Component
{
    /// <summary>Reference screen the drag distances are scaled to.</summary>
    public const float ReferenceWidth = 750f;

    public const float ReferenceHeight = 1334f;

    protected float _angle_difference;
    protected float _move_speed;
    protected Vector3 _move_direction;
    protected IMove? _move_object;
    protected Vector3 _rocker_base_vec;
    protected bool _is_hold;
    protected bool _press_to_move;
    protected float _fit_x_ratio;
    protected float _fit_y_ratio;
    protected Vector3 _mouse_vec;
    protected float _move_x;
    protected float _move_y;

    public float move_speed => _move_speed;

    public Vector3 move_direction => _move_direction;

    public IMove? move_object => _move_object;

    public bool is_hold => _is_hold;

    public Vector3 rocker_base_vec => _rocker_base_vec;

    public float fit_x_ratio => _fit_x_ratio;

    public float fit_y_ratio => _fit_y_ratio;

    public void InitMove()
    {
        _move_speed = 0f;
        _move_direction = Vector3.Zero;
    }

    public void InitController()
    {
        _is_hold = false;
        _press_to_move = false;
    }

    /// <summary>Fit ratios from the screen size now (followed again at every drag sample), and the whole rectangle takes presses.</summary>
    public void InitFitRatio()
    {
        FollowScreenSize();
        var area = Node.GetComponent<BoxCollider2D>();
        var rect = Node.GetComponent<UiRect>();
        if (area != null && rect != null)
        {
            area.Size = rect.Size;
        }
    }

    protected override void Start()
    {
        InitMove();
        _is_hold = false;
        _press_to_move = false;
        InitFitRatio();
    }

    /// <summary>
    /// The drag starts where the finger lands. The sample is taken too: otherwise the first pull of the drag origin
    /// after the press would go toward wherever the pointer was last sampled and steer a finger that has not moved.
    /// </summary>
    protected override void OnPointerDown()
    {
        _is_hold = true;
        _rocker_base_vec = PointerVec();
        _mouse_vec = _rocker_base_vec;
    }

    protected override void OnPointerUp()
    {
        _is_hold = false;
        InitMove();
    }

    /// <summary>A press taken away by a pause lets go like a release, but no release handler hears of it.</summary>
    protected override void OnPointerCancel()
    {
        _is_hold = false;
        InitMove();
    }

    protected override void FixedUpdate()
    {
        if (_move_object is not null && _move_object.AllowMove)
        {
            UpdateMove();
        }
    }

    protected override void LateUpdate()
    {
        if (_is_hold)
        {
            _move_object?.MoveEnd(_mouse_vec, ref _rocker_base_vec);
        }
    }

    /// <summary>One physics step of the panel, run while the steered object allows movement.</summary>
    protected abstract void UpdateMove();

    /// <summary>Samples the pointer against the drag origin into offset, direction and speed.</summary>
    protected void SampleDrag()
    {
        FollowScreenSize();
        _mouse_vec = PointerVec();
        var drag = RunnerSteering.ReferenceDrag(_mouse_vec, _rocker_base_vec, new Vector2(_fit_x_ratio, _fit_y_ratio));
        _move_x = drag.X;
        _move_y = drag.Y;
        (_move_speed, _move_direction) = RunnerSteering.Measure(drag);
    }

    /// <summary>The fit ratios for the screen as it is now: a resized window steers by the same share of its view.</summary>
    private void FollowScreenSize()
    {
        var fit = RunnerSteering.FitRatio(GameInput.ScreenSize);
        _fit_x_ratio = fit.X;
        _fit_y_ratio = fit.Y;
    }

    private static Vector3 PointerVec()
    {
        var p = GameInput.PointerPosition;
        return new Vector3(p.X, p.Y, 0f);
    }
}
