using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>An analytics service as a platform offers it; the game only starts it.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service; called once when the game starts.</summary>
    void StartService();
}

/// <summary>The service on platforms without one (the desktop): it keeps nothing and sends nothing.</summary>
public sealed class OfflineAnalytics : IAnalyticsService
{
    public int StartCount { get; private set; }

    public void StartService() => StartCount++;
}

/// <summary>Starts the platform's analytics service when the game first runs; nothing else talks to it.</summary>
public sealed class GameAnalytics : Component
{
    protected override void Start()
    {
        var services = Runtime.Services;
        var analytics = services.Get<IAnalyticsService>();
        if (analytics is null)
        {
            analytics = new OfflineAnalytics();
            services.Set(analytics);
        }

        analytics.StartService();
    }
}
