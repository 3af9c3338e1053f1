using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Timers;

/// <summary>A scene with just "ServeModes/Public", where timer events live; one physics step per frame.</summary>
public abstract class TimerFixture : IDisposable
{
    protected TimerFixture()
    {
        Host = new HeadlessHost(frameLength: GameClock.FixedStep);
        var modes = new Node("ServeModes", Host.Scene);
        Public = new Node("Public", modes);
        _ = new Node("Single", modes);
    }

    protected HeadlessHost Host { get; }

    protected Node Public { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A fresh pooled event, started so it ticks from the next frame on.</summary>
    protected TimerEvent Pooled()
    {
        var e = TimerEvent.GetTimerEvent();
        Host.Step();
        return e;
    }
}
