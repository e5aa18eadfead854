using Engine.App;
using Engine.Core;
using Platform.Analytics;
using Shell.Store;

namespace Shell.Sdk;

/// <summary>
/// The one way to send an analytics event. The component, placed by the first scene, starts the
/// analytics service before its first frame; until the service is ready, events on the device are dropped.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    const string LogPrefix = "AnalyticsService>>> ";

    static IAnalyticsService? _service;

    /// <summary>The analytics service reported that it is ready.</summary>
    public static bool analyticsInitialized;

    /// <summary>The service events go to; the journal service of the data directory unless one was set.</summary>
    internal static IAnalyticsService Service
    {
        get => _service ??= new JournalAnalyticsService(new AnalyticsServiceOptions
        {
            DataPath = AppInfo.DataPath,
            CollectorUrl = DeploymentSettings.Current.CollectorUrl,
        });
        set => _service = value;
    }

    protected override void OnFirstFrame()
    {
        Log.Info("AnalyticsManager Start");
        if (!AppInfo.IsMobile) return;
        var service = Service;
        MainThread.ContinueWith(service.CheckAndFixDependenciesAsync(), check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                Log.Error(LogPrefix + "Could not resolve all analytics service dependencies: " + status);
                return;
            }
            Log.Info(LogPrefix + "analytics service is ready");
            service.SetAnalyticsCollectionEnabled(true);
            analyticsInitialized = true;
            service.CrashReporter.ReportUncaughtExceptionsAsFatal = true;
        });
    }

    /// <summary>Sends one event with its text parameters in order; isSDK marks advertising events.</summary>
    public static void SendEvent(string eventName, IReadOnlyDictionary<string, string>? param, bool isSDK)
    {
        var onDevice = AppInfo.IsMobile;
        if (onDevice && !analyticsInitialized) return;

        var tip = "Event:" + eventName;
        if (param is { Count: > 0 })
        {
            var parameters = new List<AnalyticsParameter>(param.Count);
            foreach (var (name, value) in param)
            {
                tip += " (" + name + ":" + value + ")";
                parameters.Add(new AnalyticsParameter(name, value));
            }
            if (onDevice && parameters.Count == 1) Service.LogEvent(eventName, parameters[0].Name, parameters[0].Value);
            else if (onDevice) Service.LogEvent(eventName, parameters);
        }
        else if (onDevice)
        {
            Service.LogEvent(eventName);
        }
        Log.Info(LogPrefix + tip);

        if (AppConst.DebugMode && (AppConst.eventLevel == 2 || (AppConst.eventLevel == 1 && !isSDK)))
            EventTipManager.Instance?.CreateTip(tip);
    }

    /// <summary>Sets a user property of the analytics service once it is ready.</summary>
    public static void SetUserProperty(string name, string property)
    {
        if (AppInfo.IsMobile && analyticsInitialized) Service.SetUserProperty(name, property);
        Log.Info(LogPrefix + "Event: SetUserProperty: (" + name + ":" + property + ")");
    }

    /// <summary>Forgets the service and its readiness, for a fresh data directory.</summary>
    internal static void Reset()
    {
        (_service as IDisposable)?.Dispose();
        _service = null;
        analyticsInitialized = false;
    }
}
