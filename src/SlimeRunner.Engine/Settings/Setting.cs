namespace SlimeRunner.Engine;

/// <summary>
/// One observable setting: a value with its default, told to whoever listens when it changes. What a setting drives
/// (the volume of a sound, the size of text) binds to it with <see cref="Bind"/>, which applies the current value at
/// once and every later one, so a listener that comes after a change still starts from the right value and nothing
/// needs to poll. Game thread only: the value is set and the listeners run on the thread that sets it.
/// </summary>
/// <typeparam name="T">The value's type; changes are found with <see cref="EqualityComparer{T}.Default"/> unless a
/// comparer is given.</typeparam>
public sealed class Setting<T> : ISetting
{
    private readonly IEqualityComparer<T> _comparer;
    private readonly Func<T, T>? _coerce;
    private Action<T>[] _listeners = [];
    private Action[] _watchers = [];
    private T _value;
    private int _changes;

    /// <summary>
    /// Makes a setting holding <paramref name="default"/>. <paramref name="coerce"/>, when given, turns every value set
    /// into one the setting accepts (a clamp, say) before it is compared and told, so no listener sees a value out of
    /// range; it may read <see cref="Value"/> for the value held until then.
    /// </summary>
    public Setting(T @default, IEqualityComparer<T>? comparer = null, Func<T, T>? coerce = null)
    {
        Default = @default;
        _value = @default;
        _comparer = comparer ?? EqualityComparer<T>.Default;
        _coerce = coerce;
    }

    /// <summary>The value a new setting holds and <see cref="Reset"/> brings back.</summary>
    public T Default { get; }

    /// <summary>
    /// The current value. Setting a different one tells every listener, in the order they were added; setting an
    /// equal one does nothing. A listener that sets the value again ends this round: the new round tells everyone
    /// the newer value, so no listener is left holding an older one.
    /// </summary>
    public T Value
    {
        get => _value;
        set
        {
            if (_coerce is not null)
            {
                value = _coerce(value);
            }

            if (_comparer.Equals(_value, value))
            {
                return;
            }

            _value = value;
            var round = ++_changes;
            var listeners = _listeners;
            for (var i = 0; i < listeners.Length && round == _changes; i++)
            {
                listeners[i](value);
            }

            var watchers = _watchers;
            for (var i = 0; i < watchers.Length && round == _changes; i++)
            {
                watchers[i]();
            }
        }
    }

    /// <summary>True while the value equals <see cref="Default"/>.</summary>
    public bool IsDefault => _comparer.Equals(_value, Default);

    /// <summary>
    /// Raised with the new value after every change (not for the current value: see <see cref="Bind"/>). A listener
    /// added or removed while a change is being told takes effect from the next change.
    /// </summary>
    public event Action<T> Changed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            _listeners = [.. _listeners, value];
        }

        remove
        {
            var i = Array.LastIndexOf(_listeners, value);
            if (i >= 0)
            {
                _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
            }
        }
    }

    /// <inheritdoc/>
    public event Action ValueChanged
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            _watchers = [.. _watchers, value];
        }

        remove
        {
            var i = Array.LastIndexOf(_watchers, value);
            if (i >= 0)
            {
                _watchers = [.. _watchers.AsSpan(0, i), .. _watchers.AsSpan(i + 1)];
            }
        }
    }

    /// <summary>
    /// Applies the current value to <paramref name="apply"/> now and every changed value from now on; called where
    /// the thing the setting drives is made (it may be long after the setting last changed).
    /// </summary>
    public void Bind(Action<T> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        Changed += apply;
        apply(_value);
    }

    /// <summary>Stops telling <paramref name="apply"/> (the delegate given to <see cref="Bind"/>) about changes.</summary>
    public void Unbind(Action<T> apply) => Changed -= apply;

    /// <summary>Sets the value back to <see cref="Default"/> (telling the listeners if that is a change).</summary>
    public void Reset() => Value = Default;

    public override string ToString() => $"{_value}";
}
