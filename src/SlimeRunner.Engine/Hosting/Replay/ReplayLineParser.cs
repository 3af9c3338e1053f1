using System.Globalization;
using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Reads the fields of one replay line and checks each against what a recording can hold, so a damaged or edited
/// file is refused where it is read instead of playing on with values the game was never given.
/// </summary>
internal static class ReplayLineParser
{
    public const int MinScreen = 16;
    public const int MaxScreen = 8192;

    /// <summary>Pointer and scroll values beyond this many pixels are not input any device reports.</summary>
    public const float MaxPointer = 1_000_000f;

    /// <summary>Keys one frame may list as went down, and again as held.</summary>
    public const int MaxKeys = 64;

    /// <summary>Pointer flag bits: held 1, pressed 2, released 4.</summary>
    public const int KnownFlags = 7;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The words of a line, split at spaces.</summary>
    public ref struct Words(ReadOnlySpan<char> line)
    {
        private ReadOnlySpan<char> _rest = line;

        public bool Next(out ReadOnlySpan<char> word)
        {
            _rest = _rest.TrimStart(' ');
            if (_rest.IsEmpty)
            {
                word = default;
                return false;
            }

            var space = _rest.IndexOf(' ');
            word = space < 0 ? _rest : _rest[..space];
            _rest = space < 0 ? default : _rest[space..];
            return true;
        }
    }

    /// <summary>
    /// A frame line after its "f": length, pointer x and y, flags, scroll, keys down, then "h" and keys held, then
    /// (format 3) "g PAD BUTTONS PRESSED AXIS×6" for each pad plugged in.
    /// </summary>
    public static ReplayFrame Frame(ref Words words, Failure fail, int version = ReplayLog.FormatVersion)
    {
        // A window's first frame lasts 0 s as the window reports it, so 0 is a length a recording holds.
        var length = Float(ref words, "frame length", fail);
        if (!(length >= 0f && length <= ReplayLog.MaxFrameLength))
        {
            throw fail.Bad($"the frame length {Show(length)} s is outside 0–1 s");
        }

        var x = Float(ref words, "pointer x", fail);
        var y = Float(ref words, "pointer y", fail);
        CheckPointer(x, "pointer x", fail);
        CheckPointer(y, "pointer y", fail);
        var flagsWord = Word(ref words, "pointer flags", fail);
        if (!int.TryParse(flagsWord, NumberStyles.None, Inv, out var flags) || flags > KnownFlags)
        {
            throw fail.Bad($"the pointer flags '{flagsWord}' are not a number from 0 to {KnownFlags}");
        }

        var scroll = Float(ref words, "scroll", fail);
        CheckPointer(scroll, "scroll", fail);
        Span<Key> down = stackalloc Key[MaxKeys];
        Span<Key> held = stackalloc Key[MaxKeys];
        var downCount = 0;
        var heldCount = 0;
        var inHeld = false;
        GamepadSlots pads = default;
        var inPads = false;
        while (words.Next(out var word))
        {
            if (word is "g" && version >= 3)
            {
                Pad(ref words, ref pads, fail);
                inPads = true;
                continue;
            }

            if (inPads)
            {
                throw fail.Damaged($"'{word}' follows the pads, which come last");
            }

            if (word is "h")
            {
                if (inHeld)
                {
                    throw fail.Damaged("the held keys are listed twice");
                }

                inHeld = true;
                continue;
            }

            if (!int.TryParse(word, NumberStyles.None, Inv, out var code) || code == 0 || !Enum.IsDefined((Key)code))
            {
                throw fail.Bad($"'{word}' is not a key this game knows");
            }

            ref var count = ref inHeld ? ref heldCount : ref downCount;
            if (count == MaxKeys)
            {
                throw fail.Bad($"more than {MaxKeys} keys in one frame");
            }

            (inHeld ? held : down)[count++] = (Key)code;
        }

        var input = new InputFrame
        {
            PointerPosition = new Vector2(x, y),
            PointerHeld = (flags & 1) != 0,
            PointerPressed = (flags & 2) != 0,
            PointerReleased = (flags & 4) != 0,
            Scroll = scroll,
            Gamepads = pads,
        };
        return new ReplayFrame(length, input, downCount == 0 ? [] : down[..downCount].ToArray(), heldCount == 0 ? [] : held[..heldCount].ToArray());
    }

    /// <summary>One pad of a frame after its "g": its slot, held and pressed buttons, six axes in −1–1; pads come last, each once.</summary>
    private static void Pad(ref Words words, ref GamepadSlots pads, Failure fail)
    {
        var slotWord = Word(ref words, "pad number", fail);
        if (!int.TryParse(slotWord, NumberStyles.None, Inv, out var slot) || slot >= GamepadSlots.MaxPads)
        {
            throw fail.Bad($"'{slotWord}' is not a pad number from 0 to {GamepadSlots.MaxPads - 1}");
        }

        if (pads[slot].Connected)
        {
            throw fail.Damaged($"pad {slot} is listed twice");
        }

        var buttons = Buttons(ref words, "held pad buttons", fail);
        var pressed = Buttons(ref words, "pressed pad buttons", fail);
        var pad = new GamepadState { Connected = true, Buttons = buttons, Pressed = pressed };
        for (var a = 0; a < GamepadState.AxisCount; a++)
        {
            var v = Float(ref words, "pad axis", fail);
            if (!(v >= -1f && v <= 1f))
            {
                throw fail.Bad($"the pad axis {Show(v)} is outside −1–1");
            }

            pad.Axes[a] = v;
        }

        pads[slot] = pad;
    }

    private static uint Buttons(ref Words words, string what, Failure fail)
    {
        var word = Word(ref words, what, fail);
        return uint.TryParse(word, NumberStyles.None, Inv, out var bits) && (bits & ~GamepadState.KnownButtons) == 0
            ? bits
            : throw fail.Bad($"the {what} '{word}' are not buttons this game knows");
    }

    public static int Screen(ref Words words, string side, Failure fail)
    {
        var word = Word(ref words, "screen " + side, fail);
        if (!int.TryParse(word, NumberStyles.AllowLeadingSign, Inv, out var value))
        {
            throw fail.Damaged($"the screen {side} '{word}' is not a whole number of pixels");
        }

        if (value is < MinScreen or > MaxScreen)
        {
            throw fail.Bad($"the screen {side} {value} is outside {MinScreen}–{MaxScreen} pixels");
        }

        return value;
    }

    public static ulong UInt64(ref Words words, string what, Failure fail)
    {
        var word = Word(ref words, what, fail);
        return ulong.TryParse(word, NumberStyles.None, Inv, out var value)
            ? value
            : throw fail.Damaged($"the {what} '{word}' is not a whole number from 0 to {ulong.MaxValue}");
    }

    public static long Count(ref Words words, string what, Failure fail)
    {
        var word = Word(ref words, what, fail);
        return long.TryParse(word, NumberStyles.None, Inv, out var value)
            ? value
            : throw fail.Damaged($"the {what} '{word}' is not a whole number from 0 to {long.MaxValue}");
    }

    /// <summary>A 64-bit value written as exactly 16 hexadecimal digits.</summary>
    public static ulong Hex(ref Words words, string what, Failure fail)
    {
        var word = Word(ref words, what, fail);
        return word.Length == 16 && ulong.TryParse(word, NumberStyles.AllowHexSpecifier, Inv, out var value)
            ? value
            : throw fail.Damaged($"the {what} '{word}' is not 16 hexadecimal digits");
    }

    public static ReadOnlySpan<char> Word(ref Words words, string what, Failure fail) =>
        words.Next(out var word) ? word : throw fail.Damaged($"the line ends before the {what}");

    public static void End(ref Words words, Failure fail)
    {
        if (words.Next(out var extra))
        {
            throw fail.Damaged($"'{extra}' follows the last field");
        }
    }

    private static float Float(ref Words words, string what, Failure fail)
    {
        var word = Word(ref words, what, fail);
        return float.TryParse(word, NumberStyles.Float, Inv, out var value)
            ? value
            : throw fail.Damaged($"the {what} '{word}' is not a number");
    }

    private static void CheckPointer(float value, string what, Failure fail)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) > MaxPointer)
        {
            throw fail.Bad($"the {what} {Show(value)} is not a finite number of pixels within ±{MaxPointer.ToString("0", Inv)}");
        }
    }

    private static string Show(float value) => value.ToString("R", Inv);

    /// <summary>Makes the messages for one line of one file.</summary>
    public readonly struct Failure(string name, long line)
    {
        public long Line => line;

        /// <summary>A value out of range, or not a value at all.</summary>
        public ReplayException Bad(string what) => new($"Replay '{name}' has a bad value at line {line}: {what}.");

        /// <summary>A line that is not laid out as a replay writes it.</summary>
        public ReplayException Damaged(string what) => new($"Replay '{name}' is damaged at line {line}: {what}.");
    }
}
