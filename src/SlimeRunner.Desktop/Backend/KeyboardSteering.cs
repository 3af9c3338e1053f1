using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Desktop;

/// <summary>
/// Left/right arrows and A/D steer like a sideways drag on the desktop. It reads the frame's sampled input, so the
/// keys are recorded and replayed like the pointer.
/// </summary>
internal sealed class KeyboardSteering : ISteeringKeys
{
    public float SteerAxis
    {
        get
        {
            var axis = 0f;
            if (GameInput.GetKey(Key.Left) || GameInput.GetKey(Key.A))
            {
                axis -= 1f;
            }

            if (GameInput.GetKey(Key.Right) || GameInput.GetKey(Key.D))
            {
                axis += 1f;
            }

            return axis;
        }
    }
}
