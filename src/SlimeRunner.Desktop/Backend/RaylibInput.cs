using System.Numerics;
using Raylib_cs;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>Mouse and keyboard from the Raylib window, in the engine's screen convention (y up from the bottom).</summary>
internal sealed class RaylibInput : IInputSource
{
    // Keys whose held state the game reads (steering, and space for tools).
    private static readonly Key[] Watched = [Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.D, Key.W, Key.S, Key.Space];

    public void Poll(ref InputFrame frame)
    {
        var m = Raylib.GetMousePosition();
        var h = Raylib.GetScreenHeight();
        frame.PointerPosition = new Vector2(m.X, h - m.Y);
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        frame.Scroll = Raylib.GetMouseWheelMove();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            frame.KeysDown?.Add((Key)k);
        }

        foreach (var key in Watched)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)key))
            {
                frame.KeysHeld?.Add(key);
            }
        }
    }
}
