using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The pads: which one plays, its buttons and stick, and what plugging in and out does.
public sealed partial class GameControls
{
    /// <summary>Pads onto actions; true when a button went down or a stick was pushed on any pad.</summary>
    private bool MapPads(InputState input)
    {
        if (legacy_input)
        {
            return false;
        }

        var pressed = false;
        uint connected = 0;
        for (var i = 0; i < GamepadSlots.MaxPads; i++)
        {
            var pad = input.RawGamepad(i);
            if (!pad.Connected)
            {
                continue;
            }

            connected |= 1u << i;
            // The pad pressed last plays; a stick pushed on another pad hands play to it too.
            var buttons = (pad.Pressed & GamepadState.KnownButtons) != 0;
            var moved = Deflection(pad) != Vector2.Zero;
            if (buttons || (moved && i != playing_pad))
            {
                playing_pad = i;
            }

            if (buttons || moved)
            {
                last_device = InputDevice.Pad;
            }

            pressed |= buttons;
        }

        if (playing_pad >= 0 && (connected & (1u << playing_pad)) == 0)
        {
            playing_pad = -1;
            pad_lost = true;
        }

        _connected = connected;
        _stick = Vector2.Zero;
        for (var i = 0; i < GamepadSlots.MaxPads; i++)
        {
            var pad = input.RawGamepad(i);
            if (!pad.Connected)
            {
                continue;
            }

            // Any pad's press counts where it went down; only the playing pad holds and steers.
            foreach (var action in InputBindings.AllActions)
            {
                var button = bindings[action].Pad;
                _down[(int)action] |= pad.WentDown(button);
                if (i == playing_pad)
                {
                    _held[(int)action] |= pad.IsHeld(button);
                }
            }

            if (i == playing_pad)
            {
                _stick = Deflection(pad);
            }
        }

        StickPresses();
        return pressed;
    }

    /// <summary>Pushing the stick past half way moves the panels' focus as the d-pad does, once per push.</summary>
    private void StickPresses()
    {
        StickEdge(0, _stick.Y >= StickPress, GameAction.FocusUp);
        StickEdge(1, _stick.Y <= -StickPress, GameAction.FocusDown);
        StickEdge(2, _stick.X <= -StickPress, GameAction.FocusLeft);
        StickEdge(3, _stick.X >= StickPress, GameAction.FocusRight);
    }

    private void StickEdge(int direction, bool now, GameAction focus)
    {
        if (now && !_stick_was[direction])
        {
            _down[(int)focus] = true;
        }

        _stick_was[direction] = now;
    }

    /// <summary>True while pad <paramref name="index"/> is plugged in, as this frame's poll saw it.</summary>
    public bool PadConnected(int index) => (uint)index < GamepadSlots.MaxPads && (_connected & (1u << index)) != 0;

    /// <summary>The left stick with the dead zone taken out and the rest rescaled, y up.</summary>
    public static Vector2 Deflection(in GamepadState pad)
    {
        var raw = new Vector2(pad.Axis(GamepadAxis.LeftX), -pad.Axis(GamepadAxis.LeftY));
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y))
        {
            return Vector2.Zero;
        }

        var length = raw.Length();
        if (length <= DeadZone)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return raw / length * scaled;
    }
}
