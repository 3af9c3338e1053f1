/*
 * Turns the command line of the curve bench into the settings the run reads. TryParse starts from
 * the defaults on the properties and walks the arguments left to right, each option overwriting
 * the setting it names. Order matters for --skill: it edits the skill list as it stands at that
 * moment, so a later --skills replaces the list and the edit with it. On a bad argument the method
 * returns false with a message in problem, and options then holds only what was read so far.
 */
using System.Globalization;
using SlimeRunner.Game;

namespace SlimeRunner.Bench.Curve;

/// <summary>What a curve run covers: seeds, levels, skills, and how many games run at once.</summary>
internal sealed class CurveOptions
{
    public ulong First { get; private set; } = 1;

    /// <summary>
    /// The last seed is played too; the parser refuses a range that ends before it starts.
    /// </summary>
    public ulong Last { get; private set; } = 50;

    /// <summary>Four games at once by default: the machine is shared.</summary>
    public int Threads { get; private set; } = 4;

    public int Levels { get; private set; } = 6;

    public PilotSkill[] Skills { get; private set; } = PilotSkill.all;

    /// <summary>Instead of the curve, the road check: a runner that never steers plays every level.</summary>
    public bool Gaps { get; private set; }

    public static bool TryParse(string[] args, out CurveOptions options, out string? problem)
    {
        options = new CurveOptions();
        problem = null;
        var inv = CultureInfo.InvariantCulture;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--gaps")
            {
                options.Gaps = true;
                continue;
            }

            // Null when the option is the last argument. The cases below then fail their guards,
            // so a trailing "--seeds" ends in the default case as incomplete.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--seeds" when value is not null:
                    var dash = value.IndexOf('-', StringComparison.Ordinal);
                    // A dash at −1 (none) or 0 (no first number) is refused. "1-50" has its dash
                    // at 1 and gives 1 and 50, "5-5" is one seed, and "1-2-3" fails because "2-3"
                    // is no number.
                    if (dash <= 0 || !ulong.TryParse(value[..dash], inv, out var first) || !ulong.TryParse(value[(dash + 1)..], inv, out var last) || last < first)
                    {
                        problem = $"--seeds needs FIRST-LAST, not '{value}'.";
                        return false;
                    }

                    options.First = first;
                    options.Last = last;
                    break;
                case "--threads" when value is not null && int.TryParse(value, inv, out var threads) && threads >= 1:
                    options.Threads = threads;
                    break;
                // The range check is part of the guard, so "--levels 7" is not caught here but
                // reported by the default case.
                case "--levels" when value is not null && int.TryParse(value, inv, out var levels) && levels is >= 1 and <= 6:
                    options.Levels = levels;
                    break;
                case "--skills" when value is not null:
                    var skills = value.Split(',').Select(PilotSkill.Named).ToArray();
                    // One name that comes back null refuses the whole list.
                    if (skills.Any(s => s is null))
                    {
                        problem = $"--skills takes expert, casual and novice, not '{value}'.";
                        return false;
                    }

                    options.Skills = skills!;
                    break;
                case "--skill" when value is not null:
                    // NAME:look,reaction_min,reaction_max,steer_error,overshoot,cone,tolerance,aim_frames,pause_frames,drag_widths,judged_width
                    // replaces that skill's numbers for this run (for trying numbers out before fixing them).
                    var colon = value.IndexOf(':', StringComparison.Ordinal);
                    var named = colon > 0 ? PilotSkill.Named(value[..colon]) : null;
                    var n = colon > 0 ? value[(colon + 1)..].Split(',') : [];
                    if (named is null || n.Length != 11)
                    {
                        problem = $"--skill needs NAME:eleven numbers, not '{value}'.";
                        return false;
                    }

                    float F(int k) => float.Parse(n[k], inv);
                    // A copy with the new numbers; the skill that Named returned keeps its own.
                    var changed = named with
                    {
                        look_ahead = F(0),
                        reaction_min = F(1),
                        reaction_max = F(2),
                        steer_error = F(3),
                        overshoot_max = F(4),
                        aim_cone_degrees = F(5),
                        aim_tolerance = F(6),
                        aim_max_frames = int.Parse(n[7], inv),
                        shot_pause_frames = int.Parse(n[8], inv),
                        drag_widths_per_second = F(9),
                        judged_width = F(10),
                    };
                    // Swaps by name into a new array, so the array behind PilotSkill.all is not
                    // written to. A skill missing from the current list changes nothing.
                    options.Skills = options.Skills.Select(s => s.name == named.name ? changed : s).ToArray();
                    break;
                default:
                    problem = $"Unknown or incomplete option '{args[i]}'.";
                    return false;
            }

            // Steps over the value just used; --gaps takes none and has already continued.
            i++;
        }

        return true;
    }
}
