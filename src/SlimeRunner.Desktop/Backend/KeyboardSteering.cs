using Raylib_cs;
using SlimeRunner.Game;

namespace SlimeRunner.Desktop;

/// <summary>Left/right arrows and A/D steer like a sideways drag on the desktop.</summary>
internal sealed class KeyboardSteering : ISteeringKeys
{
    public float SteerAxis
    {
        get
        {
            var axis = 0f;
            if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A))
            {
                axis -= 1f;
            }

            if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D))
            {
                axis += 1f;
            }

            return axis;
        }
    }
}
