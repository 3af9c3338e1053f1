using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The binding table: every <see cref="GameAction"/> with up to <see cref="KeySlots"/> keys and one pad button.
/// Esc (pause, back), Alt+Enter (fullscreen), Tab (focus) and the left stick are fixed besides and are not in the
/// table. One per game in its <see cref="GameContext"/>; changed during a session only (nothing is saved).
/// </summary>
public sealed class InputBindings
{
    /// <summary>Keys an action may have.</summary>
    public const int KeySlots = 2;

    /// <summary>Every action, in the order the Controls page lists them.</summary>
    public static readonly GameAction[] AllActions = Enum.GetValues<GameAction>();

    private readonly Binding[] _bindings = new Binding[AllActions.Length];

    public InputBindings() => Reset();

    /// <summary>One action's binding.</summary>
    public readonly record struct Binding(Key Key1, Key Key2, GamepadButton Pad)
    {
        public Key KeyAt(int slot) => slot == 0 ? Key1 : Key2;

        public bool Has(Key key) => key != Key.None && (Key1 == key || Key2 == key);

        public Binding WithKey(int slot, Key key) => slot == 0 ? this with { Key1 = key } : this with { Key2 = key };
    }

    /// <summary>Raised after any change (a bind, a swap or a reset).</summary>
    public event Action? Changed;

    /// <summary>The binding of <paramref name="action"/>.</summary>
    public Binding this[GameAction action] => _bindings[(int)action];

    /// <summary>True when every action has its default binding.</summary>
    public bool IsDefault
    {
        get
        {
            foreach (var a in AllActions)
            {
                if (_bindings[(int)a] != Default(a))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The context <paramref name="action"/> counts in.</summary>
    public static BindingContext ContextOf(GameAction action) => action switch
    {
        GameAction.SteerLeft or GameAction.SteerRight => BindingContext.Road,
        GameAction.AimUp or GameAction.AimDown or GameAction.AimLeft or GameAction.AimRight or GameAction.Fire => BindingContext.Fight,
        GameAction.Confirm or GameAction.Back or GameAction.FocusUp or GameAction.FocusDown or GameAction.FocusLeft or GameAction.FocusRight => BindingContext.Panels,
        _ => BindingContext.Everywhere,
    };

    /// <summary>True for the actions the Controls page offers for rebinding (the focus keys and Back stay as they are).</summary>
    public static bool Rebindable(GameAction action) => action is not (GameAction.Back or GameAction.FocusUp or GameAction.FocusDown
        or GameAction.FocusLeft or GameAction.FocusRight);

    /// <summary>True when two actions may not share a key or button: the same context, or one of them everywhere.</summary>
    public static bool Clash(GameAction a, GameAction b)
    {
        var ca = ContextOf(a);
        var cb = ContextOf(b);
        return a != b && (ca == cb || ca == BindingContext.Everywhere || cb == BindingContext.Everywhere);
    }

    /// <summary>The binding every game starts with.</summary>
    public static Binding Default(GameAction action) => action switch
    {
        GameAction.SteerLeft => new(Key.Left, Key.A, GamepadButton.DPadLeft),
        GameAction.SteerRight => new(Key.Right, Key.D, GamepadButton.DPadRight),
        GameAction.AimUp => new(Key.Up, Key.W, GamepadButton.DPadUp),
        GameAction.AimDown => new(Key.Down, Key.S, GamepadButton.DPadDown),
        GameAction.AimLeft => new(Key.Left, Key.A, GamepadButton.DPadLeft),
        GameAction.AimRight => new(Key.Right, Key.D, GamepadButton.DPadRight),
        GameAction.Fire => new(Key.Space, Key.Enter, GamepadButton.South),
        GameAction.Confirm => new(Key.Enter, Key.Space, GamepadButton.South),
        GameAction.Back => new(Key.Backspace, Key.None, GamepadButton.East),
        GameAction.Pause => new(Key.P, Key.None, GamepadButton.Start),
        GameAction.Mute => new(Key.M, Key.None, GamepadButton.None),
        GameAction.Screenshot => new(Key.F12, Key.None, GamepadButton.None),
        GameAction.Fullscreen => new(Key.F11, Key.None, GamepadButton.None),
        GameAction.FocusUp => new(Key.Up, Key.None, GamepadButton.DPadUp),
        GameAction.FocusDown => new(Key.Down, Key.None, GamepadButton.DPadDown),
        GameAction.FocusLeft => new(Key.Left, Key.None, GamepadButton.DPadLeft),
        GameAction.FocusRight => new(Key.Right, Key.None, GamepadButton.DPadRight),
        _ => default,
    };

    /// <summary>Every action back to its default binding.</summary>
    public void Reset()
    {
        foreach (var a in AllActions)
        {
            _bindings[(int)a] = Default(a);
        }

        Changed?.Invoke();
    }

    /// <summary>
    /// Binds <paramref name="key"/> to slot <paramref name="slot"/> (0 or 1) of <paramref name="action"/>. An action it
    /// clashes with that holds the key gets this slot's old key in its place (a swap); actions of other contexts keep
    /// theirs, so a shared key stays shared. <see cref="Key.None"/> clears the slot.
    /// </summary>
    public void BindKey(GameAction action, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(slot is 0 or 1, true, nameof(slot));
        var old = _bindings[(int)action].KeyAt(slot);
        if (key == old)
        {
            return;
        }

        if (key != Key.None)
        {
            foreach (var other in AllActions)
            {
                var b = _bindings[(int)other];
                if (Clash(action, other) && b.Has(key))
                {
                    var at = b.Key1 == key ? 0 : 1;
                    // The swapped-in key must not duplicate the other slot of that action.
                    var give = b.KeyAt(1 - at) == old ? Key.None : old;
                    _bindings[(int)other] = b.WithKey(at, give);
                }
            }
        }

        var mine = _bindings[(int)action];
        if (key != Key.None && mine.KeyAt(1 - slot) == key)
        {
            mine = mine.WithKey(1 - slot, old);
        }

        _bindings[(int)action] = mine.WithKey(slot, key);
        Changed?.Invoke();
    }

    /// <summary>Binds pad <paramref name="button"/> to <paramref name="action"/>, swapping with a clashing action that had it.</summary>
    public void BindPad(GameAction action, GamepadButton button)
    {
        var old = _bindings[(int)action].Pad;
        if (button == old)
        {
            return;
        }

        if (button != GamepadButton.None)
        {
            foreach (var other in AllActions)
            {
                if (Clash(action, other) && _bindings[(int)other].Pad == button)
                {
                    _bindings[(int)other] = _bindings[(int)other] with { Pad = old };
                }
            }
        }

        _bindings[(int)action] = _bindings[(int)action] with { Pad = button };
        Changed?.Invoke();
    }

    /// <summary>Replaces <paramref name="action"/>'s binding as it is, with no swap (a recording's table being put back).</summary>
    public void Set(GameAction action, Binding binding)
    {
        _bindings[(int)action] = binding;
        Changed?.Invoke();
    }

    /// <summary>True when <paramref name="key"/> is one of <paramref name="action"/>'s keys.</summary>
    public bool Has(GameAction action, Key key) => _bindings[(int)action].Has(key);
}
