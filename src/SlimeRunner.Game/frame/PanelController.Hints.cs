/*
 * Rewrites the start hint on the wait panel and the two fight hint lines to suit the input device
 * last used. FollowDevice is the entry point: it compares the device and a stale flag with what
 * was last written, picks three texts, and puts them into labels looked up by path. The key names
 * come from the live binding table through the small formatting helpers. InitPanel has to run
 * first, since the lookups start from the panel fields it fills.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The hints name the device the player used last, with the keys the binding table holds now.
public sealed partial class PanelController
{

    private InputDevice _hint_device = InputDevice.None;
    /// <summary>
    /// Starts true so the first call gets past the early return even while the last device is still
    /// None.
    /// </summary>
    private bool _hints_stale = true;
    private string? _wait_hint_any;
    private string? _fight_text_any;
    private string? _fight_keys_any;

    /// <summary>Called each frame by the panel keys: rewrites the hints when the device or a binding changed (never otherwise).</summary>
    public void FollowDevice(GameControls controls)
    {
        if (controls.last_device == _hint_device && !_hints_stale)
        {
            return;
        }

        // Must come before the SetText calls below, which overwrite these same labels. InitHud has
        // already put its constants into the fight labels, so those are the words kept here.
        if (_wait_hint_any is null)
        {
            // The texts the scene was built with name every way; they stand until a device is used.
            _wait_hint_any = WaitHint()?.text;
            _fight_text_any = FightHintText("Text")?.text;
            _fight_keys_any = FightHintText("Keys")?.text;
            // Only marks the texts stale; the rewrite waits for the next FollowDevice call, so
            // several changes in between cost one rewrite.
            controls.bindings.Changed += () => _hints_stale = true;
        }

        _hint_device = controls.last_device;
        _hints_stale = false;
        var b = controls.bindings;
        var (wait, text, keys) = _hint_device switch
        {
            InputDevice.Keys => (
                $"{Keys(b, GameAction.SteerLeft, GameAction.SteerRight)} to steer\n{Name(b[GameAction.Confirm].Key1).ToUpperInvariant()} start  \u00b7  ESC pause",
                $"{Aim(b)} to aim",
                $"{Either(b[GameAction.Fire])} fires, or drag and release"),
            InputDevice.Pad => (
                "STICK or D-PAD to steer\nA start  \u00b7  START pause",
                "Stick aims, A / Cross fires",
                "Start pauses, B / Circle resumes"),
            InputDevice.Mouse => (
                "DRAG to steer\nclick START  \u00b7  ESC pause",
                _fight_text_any,
                $"{Aim(b)} aim, {Either(b[GameAction.Fire])} fire"),
            _ => (_wait_hint_any, _fight_text_any, _fight_keys_any),
        };
        SetText(WaitHint(), wait);
        SetText(FightHintText("Text"), text);
        SetText(FightHintText("Keys"), keys);
    }

    private UiText? WaitHint() => _wait_panel?.Find("Hint/Text")?.GetComponent<UiText>();

    private UiText? FightHintText(string line) => _fight_hint?.Find(line)?.GetComponent<UiText>();

    private static void SetText(UiText? label, string? text)
    {
        // A null text leaves the label as it is, and a missing label is skipped because the hint
        // widgets are optional.
        if (label != null && text != null)
        {
            label.text = text;
        }
    }

    private static string Keys(InputBindings b, GameAction left, GameAction right)
    {
        var first = Name(b[left].Key1) + " " + Name(b[right].Key1);
        // The second pair appears only when both directions have a second key: arrows plus A and D
        // give "← → / A D".
        var second = b[left].Key2 != Key.None && b[right].Key2 != Key.None ? " / " + Name(b[left].Key2) + " " + Name(b[right].Key2) : "";
        return (first + second).ToUpperInvariant();
    }

    private static string Aim(InputBindings b)
    {
        // Joined in the order left, up, down, right, so WASD reads "AWSD". Key.None adds nothing,
        // so a slot with no keys yields an empty string and Aim drops the slash.
        static string Set(InputBindings b, int slot) => string.Concat(
            Name(b[GameAction.AimLeft].KeyAt(slot)), Name(b[GameAction.AimUp].KeyAt(slot)),
            Name(b[GameAction.AimDown].KeyAt(slot)), Name(b[GameAction.AimRight].KeyAt(slot)));
        var second = Set(b, 1);
        return second.Length > 0 ? Set(b, 0) + " / " + second : Set(b, 0);
    }

    private static string Either(InputBindings.Binding binding) =>
        binding.Key2 == Key.None ? Name(binding.Key1) : Name(binding.Key1) + " / " + Name(binding.Key2);

    /// <summary>A key as a hint names it: arrows as arrows, letters and digits as themselves, the rest by name.</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "",
        Key.Left => "\u2190",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Right => "\u2192",
        >= Key.A and <= Key.Z => ((char)key).ToString(),
        >= Key.D0 and <= Key.D9 => ((char)key).ToString(),
        Key.Escape => "Esc",
        Key.KeypadEnter => "Enter",
        _ => key.ToString(),
    };
}
