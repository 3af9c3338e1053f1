namespace SlimeRunner.Engine;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,
}

/// <summary>A parameter an animator controller declares, with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f)
{
    public int Hash { get; } = Animator.StringToHash(Name);
}

/// <summary>When a state plays: always, while a bool parameter is true (or false), or while an int parameter equals a value.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, int ParameterHash = 0, int Value = 0)
{
    public static AnimatorCondition Always => new(AnimatorConditionKind.Always);

    public static AnimatorCondition IfBool(string parameter) => new(AnimatorConditionKind.BoolTrue, Animator.StringToHash(parameter));

    public static AnimatorCondition IfInt(string parameter, int value) => new(AnimatorConditionKind.IntEquals, Animator.StringToHash(parameter), value);
}

public enum AnimatorConditionKind
{
    Always,
    BoolTrue,
    BoolFalse,
    IntEquals,
}

/// <summary>
/// A clip bound to a condition. Within one <see cref="Layer"/> only the last listed state whose condition holds plays;
/// the others fade out. States of different layers play together and add up (a run bob under an aim pose).
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, AnimatorCondition condition, int layer = 0, float fadeSeconds = 0.2f)
    {
        Name = name;
        Clip = clip;
        Condition = condition;
        Layer = layer;
        FadeSeconds = fadeSeconds;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public AnimatorCondition Condition { get; }

    public int Layer { get; }

    /// <summary>Seconds to blend fully in or out (0.2 by default; 0 snaps).</summary>
    public float FadeSeconds { get; }

    /// <summary>Playback speed multiplier (1 by default).</summary>
    public float Speed { get; init; } = 1f;
}

/// <summary>
/// A shared animation asset: declared parameters and the states that play from them. Many animators may use one
/// controller; each keeps its own parameter values, times and weights.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>States in priority order (later ones win within a layer).</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        _parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f));
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        _parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Int, defaultValue));
        return this;
    }

    public AnimatorController AddState(AnimatorState state)
    {
        _states.Add(state);
        return this;
    }

    /// <summary>Adds a state playing <paramref name="clip"/> while <paramref name="condition"/> holds.</summary>
    public AnimatorController AddState(string name, AnimationClip clip, AnimatorCondition condition, int layer = 0, float fadeSeconds = 0.2f) =>
        AddState(new AnimatorState(name, clip, condition, layer, fadeSeconds));
}
