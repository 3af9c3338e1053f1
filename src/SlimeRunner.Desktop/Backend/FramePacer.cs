using Raylib_cs;

namespace SlimeRunner.Desktop;

/// <summary>
/// Waits for the next frame in short slices, polling input between them, instead of sleeping through in one go:
/// presses and releases then reach the game as separate edges, in the order they came.
/// </summary>
internal sealed class FramePacer(RaylibInput input, double frameSeconds = 1.0 / 60.0)
{
    private const double Slice = 0.001;
    private double _next = Raylib.GetTime();

    /// <summary>After the frame was presented (its end polled input once): collect that, then wait out the frame.</summary>
    public void WaitForNextFrame()
    {
        input.Collect();
        _next += frameSeconds;
        var now = Raylib.GetTime();
        // Behind by more than a frame (a stall, a slow machine): start counting again from now.
        if (now > _next + frameSeconds)
        {
            _next = now;
            return;
        }

        while (now < _next)
        {
            Raylib.WaitTime(Math.Min(Slice, _next - now));
            Raylib.PollInputEvents();
            input.Collect();
            now = Raylib.GetTime();
        }
    }
}
