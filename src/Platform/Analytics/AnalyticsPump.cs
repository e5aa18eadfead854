using Engine.Core;

namespace Platform.Analytics;

/// <summary>Drives the analytics services' batches from the frame loop, so they follow the host's clock.</summary>
internal sealed class AnalyticsPump : ServiceComponent<AnalyticsPump>
{
    readonly List<JournalAnalyticsService> _services = [];

    /// <summary>Makes sure the running world pumps the service (nothing without a world).</summary>
    public static void Serve(JournalAnalyticsService service)
    {
        if (!World.IsRunning || !World.Current.IsMainThread) return;
        var pump = Instance;
        if (!pump._services.Contains(service)) pump._services.Add(service);
    }

    // A stopping app gives the batch on its way a moment to land.
    protected override void OnServiceDestroyed()
    {
        foreach (var service in _services) service.FinishInFlight(TimeSpan.FromSeconds(2));
    }

    protected override void OnFrame()
    {
        var now = World.Current.Clock.UnscaledTime;
        foreach (var service in _services) service.Pump(now);
    }
}
