using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A small note at the top of the game view for two seconds: what a key outside the game did (a screenshot saved or
/// not, the sound switched). It counts real time, so it also goes away while the game is paused.
/// </summary>
public sealed class GameToast : SingletonBehaviour<GameToast>
{
    /// <summary>How long a toast stays up, in real seconds.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>A line longer than this is broken after its first ": " so it stays inside the toast.</summary>
    private const int LongLine = 40;

    private const float LineHeight = 46f;
    private const float Padding = 18f;

    private Node? _toast;
    private UiRect? _rect;
    private UiText? _text;
    private double _hide_at;

    /// <summary>The words up now, or none.</summary>
    public string? shown => _toast is { ActiveSelf: true } && _text is not null ? _text.text : null;

    protected override bool RunsWhilePaused => true;

    protected override void Start()
    {
        Find();
        if (_hide_at <= 0d)
        {
            _toast?.SetActive(false);
        }
    }

    /// <summary>Shows <paramref name="words"/> for <see cref="ShowSeconds"/>, replacing any toast up now.</summary>
    public void Show(string words)
    {
        Find();
        if (_toast is null || _text is null)
        {
            return;
        }

        var colon = words.Length > LongLine && !words.Contains('\n') ? words.IndexOf(": ", StringComparison.Ordinal) : -1;
        var text = colon > 0 ? string.Concat(words.AsSpan(0, colon + 1), "\n", words.AsSpan(colon + 2)) : words;
        var lines = text.Contains('\n') ? 2 : 1;
        _text.text = text;
        if (_rect is not null)
        {
            _rect.SizeDelta = new Vector2(_rect.SizeDelta.X, lines * LineHeight + Padding);
        }

        _toast.SetActive(true);
        _hide_at = Runtime.Clock.UnscaledTime + ShowSeconds;
    }

    protected override void Update()
    {
        if (_toast is { ActiveSelf: true } && Runtime.Clock.UnscaledTime >= _hide_at)
        {
            _toast.SetActive(false);
        }
    }

    private void Find()
    {
        if (_toast is not null)
        {
            return;
        }

        _toast = Node.Find("Toast");
        _rect = _toast?.GetComponent<UiRect>();
        _text = _toast?.Find("Text")?.GetComponent<UiText>();
    }
}
