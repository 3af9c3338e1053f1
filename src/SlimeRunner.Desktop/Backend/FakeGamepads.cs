using System.Globalization;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// Pads that are not there: a script of what they do, frame by frame, standing in at the device seam where no pad
/// can be attached (checks under a virtual display, tests). A script line is "FRAME PAD WHAT": "plug", "unplug",
/// "down BUTTON", "up BUTTON", "tap BUTTON" (down that frame, up the next) or "axis AXIS VALUE", with the names of
/// <see cref="GamepadButton"/> and <see cref="GamepadAxis"/>; "#" starts a comment.
/// </summary>
internal sealed class FakeGamepads : IGamepadDevice
{
    private readonly List<(long Frame, int Pad, string What, string Arg, float Value)> _script = [];
    private readonly bool[] _available = new bool[GamepadSlots.MaxPads];
    private readonly uint[] _buttons = new uint[GamepadSlots.MaxPads];
    private readonly float[,] _axes = new float[GamepadSlots.MaxPads, GamepadState.AxisCount];
    private int _next;

    /// <summary>Parses a script; a bad line is a <see cref="FormatException"/> naming it.</summary>
    public static FakeGamepads Parse(string text, string name)
    {
        var fake = new FakeGamepads();
        var inv = CultureInfo.InvariantCulture;
        var number = 0;
        var lastFrame = 0L;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string Bad(string why) => $"Pad script '{name}' line {number}: {why}.";
            if (w.Length < 3 || !long.TryParse(w[0], NumberStyles.None, inv, out var frame) || !int.TryParse(w[1], NumberStyles.None, inv, out var pad) ||
                pad >= GamepadSlots.MaxPads)
            {
                throw new FormatException(Bad($"'{line}' is not FRAME PAD WHAT with a pad from 0 to {GamepadSlots.MaxPads - 1}"));
            }

            if (frame < lastFrame)
            {
                throw new FormatException(Bad("frames must not go back"));
            }

            var (what, arg, value) = (w[2], w.Length > 3 ? w[3] : "", 0f);
            var ok = what switch
            {
                "plug" or "unplug" => w.Length == 3,
                "down" or "up" or "tap" => w.Length == 4 && Enum.TryParse<GamepadButton>(arg, out var b) && b != GamepadButton.None && !char.IsDigit(arg[0]),
                "axis" => w.Length == 5 && Enum.TryParse<GamepadAxis>(arg, out _) && !char.IsDigit(arg[0]) &&
                          float.TryParse(w[4], NumberStyles.Float, inv, out value) && value is >= -1f and <= 1f,
                _ => false,
            };
            if (!ok)
            {
                throw new FormatException(Bad($"'{string.Join(' ', w[2..])}' is not plug, unplug, down/up/tap BUTTON or axis AXIS VALUE (−1 to 1)"));
            }

            lastFrame = frame;
            fake._script.Add((frame, pad, what, arg, value));
            if (what == "tap")
            {
                fake._script.Add((frame + 1, pad, "up", arg, 0f));
            }
        }

        // A tap's release lands a frame after it, maybe after lines that come later in the file: a stable sort keeps
        // each frame's lines in the order written.
        var ordered = fake._script.Select((line, i) => (line, i)).OrderBy(x => x.line.Frame).ThenBy(x => x.i).Select(x => x.line).ToList();
        fake._script.Clear();
        fake._script.AddRange(ordered);
        return fake;
    }

    /// <summary>Applies every script line up to <paramref name="frame"/> (the window's frame count, from 1).</summary>
    public void Advance(long frame)
    {
        while (_next < _script.Count && _script[_next].Frame <= frame)
        {
            var (_, pad, what, arg, value) = _script[_next++];
            switch (what)
            {
                case "plug":
                    _available[pad] = true;
                    break;
                case "unplug":
                    _available[pad] = false;
                    _buttons[pad] = 0;
                    break;
                case "down" or "tap":
                    _buttons[pad] |= GamepadState.Bit(Enum.Parse<GamepadButton>(arg));
                    break;
                case "up":
                    _buttons[pad] &= ~GamepadState.Bit(Enum.Parse<GamepadButton>(arg));
                    break;
                case "axis":
                    _axes[pad, (int)Enum.Parse<GamepadAxis>(arg)] = value;
                    break;
            }
        }
    }

    public bool IsAvailable(int pad) => _available[pad];

    public bool IsButtonDown(int pad, GamepadButton button) => _available[pad] && (_buttons[pad] & GamepadState.Bit(button)) != 0;

    public float Axis(int pad, GamepadAxis axis) => _available[pad] ? _axes[pad, (int)axis] : 0f;
}
