using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// Hits that are felt: a cut or a bomb flashes the screen's edge red, shakes the camera a little and floats a "−1" up
// from the slime. Reduce motion keeps the "−1" and drops the flash and the shake.
public sealed partial class PanelController
{
    private const float FlashSeconds = 0.3f;
    private const float FlashPeak = 0.75f;
    private const float MinusSeconds = 0.8f;

    /// <summary>Canvas units the "−1" rises over its life.</summary>
    private const float MinusRise = 120f;

    private const float ShakeAmplitude = 0.12f;
    private const float ShakeSeconds = 0.25f;

    private UiImage? _hit_flash;
    private Node? _minus_one;
    private UiRect? _minus_rect;
    private UiText? _minus_text;
    private Color _minus_colour;
    private float _flash_left;
    private float _minus_left;
    private Vector2 _minus_from;

    public UiImage? hit_flash => _hit_flash;

    public Node? minus_one => _minus_one;

    private void InitFeedback()
    {
        _hit_flash = Value.project_canvas.Find("HitFlash")?.GetComponent<UiImage>();
        _minus_one = Value.project_canvas.Find("MinusOne");
        _minus_rect = _minus_one?.GetComponent<UiRect>();
        _minus_text = _minus_one?.GetComponent<UiText>();
        if (_minus_text != null)
        {
            _minus_colour = _minus_text.color;
        }
    }

    /// <summary>
    /// A cut or a bomb reached the player at <paramref name="at"/>: the flash and the shake (unless motion is
    /// reduced), and the "−1" when a part was really lost.
    /// </summary>
    public void PlayHitFeedback(Node at, bool part_lost)
    {
        if (!GameContext.Of(Runtime).settings.reduce_motion.Value)
        {
            _flash_left = FlashSeconds;
            _hit_flash?.Node.SetActive(true);
            Value.follow_camera.Shake(ShakeAmplitude, ShakeSeconds);
        }

        if (part_lost && _minus_rect != null && Value.follow_camera.Node.GetComponent<Camera>() is { } camera)
        {
            var screen = camera.WorldToScreenPoint(at.Position + new Vector3(0f, 1.6f, 0f));
            var scale = UiLayout.ScaleOf(_minus_one!);
            _minus_from = new Vector2(screen.X, screen.Y) / scale;
            _minus_left = MinusSeconds;
            _minus_one!.SetActive(true);
            PlaceMinusOne();
        }
    }

    protected override void Update()
    {
        UpdateRoadProgress();
        var dt = GameTime.DeltaTime;
        if (_flash_left > 0f)
        {
            // Switching reduce motion on mid-flash ends it at once.
            _flash_left = GameContext.Of(Runtime).settings.reduce_motion.Value ? 0f : MathF.Max(0f, _flash_left - dt);
            if (_hit_flash != null)
            {
                _hit_flash.color = _hit_flash.color.WithAlpha(FlashPeak * _flash_left / FlashSeconds);
                _hit_flash.Node.SetActive(_flash_left > 0f);
            }
        }

        if (_minus_left > 0f)
        {
            _minus_left = MathF.Max(0f, _minus_left - dt);
            PlaceMinusOne();
            _minus_one!.SetActive(_minus_left > 0f);
        }
    }

    private void PlaceMinusOne()
    {
        var age = 1f - _minus_left / MinusSeconds;
        _minus_rect!.AnchoredPosition = _minus_from + new Vector2(0f, MinusRise * age);
        if (_minus_text != null)
        {
            // Fully visible for the first half, then fading out.
            _minus_text.color = _minus_colour.WithAlpha(_minus_colour.A * Math.Clamp(2f - 2f * age, 0f, 1f));
        }
    }

    private void ClearFeedback()
    {
        _flash_left = 0f;
        _minus_left = 0f;
        _hit_flash?.Node.SetActive(false);
        _minus_one?.SetActive(false);
    }
}
