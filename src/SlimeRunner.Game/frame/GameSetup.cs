using System.Globalization;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// What a recording must carry for its input to mean the same again: the binding table, the text size and the
/// steering help at the start of the run, as "key value" pairs ("bind.Fire 32,257,7": two key codes and a pad button;
/// "text_size 1", the index of 125 %; "steering_help light"). Changes made during the run come from its recorded input.
/// </summary>
public static class GameSetup
{
    private const string BindPrefix = "bind.";

    /// <summary>The pairs for <paramref name="context"/> as it is now.</summary>
    public static List<KeyValuePair<string, string>> Describe(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var inv = CultureInfo.InvariantCulture;
        var list = new List<KeyValuePair<string, string>>
        {
            new("text_size", context.settings.text_size.Value.ToString(inv)),
            new("steering_help", context.settings.steering_help.Value.ToString().ToLowerInvariant()),
        };
        foreach (var a in InputBindings.AllActions)
        {
            var b = context.controls.bindings[a];
            list.Add(new(BindPrefix + a, string.Create(inv, $"{(int)b.Key1},{(int)b.Key2},{(int)b.Pad}")));
        }

        return list;
    }

    /// <summary>
    /// Readies <paramref name="context"/> for a replay: a recording of an older format plays with the input handling
    /// of its time; a current one brings its bindings and switches back (see <see cref="Apply"/>).
    /// </summary>
    public static void ForReplay(GameContext context, int version, IReadOnlyList<KeyValuePair<string, string>> setup, string replayName)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.controls.legacy_input = version < ReplayLog.FormatVersion;
        Apply(context, setup, replayName);
    }

    /// <summary>
    /// Puts the pairs of a recording back into <paramref name="context"/>; a name or value this build does not know
    /// is a <see cref="ReplayException"/> naming it, before anything plays.
    /// </summary>
    public static void Apply(GameContext context, IReadOnlyList<KeyValuePair<string, string>> setup, string replayName)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(setup);
        foreach (var (key, value) in setup)
        {
            if (!TryApply(context, key, value))
            {
                throw new ReplayException($"Replay '{replayName}' sets '{key}' to '{value}', which this build does not know.");
            }
        }
    }

    private static bool TryApply(GameContext context, string key, string value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (key)
        {
            case "text_size":
                if (!int.TryParse(value, NumberStyles.None, inv, out var size) || size >= GameSettings.TextScales.Count)
                {
                    return false;
                }

                context.settings.text_size.Value = size;
                return true;
            case "steering_help":
                if (!Enum.TryParse<SteeringHelp>(value, ignoreCase: true, out var help) || !Enum.IsDefined(help) || value.Any(char.IsDigit))
                {
                    return false;
                }

                context.settings.steering_help.Value = help;
                return true;
        }

        if (!key.StartsWith(BindPrefix, StringComparison.Ordinal) ||
            !Enum.TryParse<GameAction>(key.AsSpan(BindPrefix.Length), out var action) || !Enum.IsDefined(action) ||
            key.AsSpan(BindPrefix.Length).ContainsAnyInRange('0', '9'))
        {
            return false;
        }

        var parts = value.Split(',');
        if (parts.Length != 3 ||
            !int.TryParse(parts[0], NumberStyles.None, inv, out var k1) || !(k1 == 0 || Enum.IsDefined((Key)k1)) ||
            !int.TryParse(parts[1], NumberStyles.None, inv, out var k2) || !(k2 == 0 || Enum.IsDefined((Key)k2)) ||
            !int.TryParse(parts[2], NumberStyles.None, inv, out var pad) || pad > GamepadState.MaxButton)
        {
            return false;
        }

        context.controls.bindings.Set(action, new InputBindings.Binding((Key)k1, (Key)k2, (GamepadButton)pad));
        return true;
    }
}
