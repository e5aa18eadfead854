using ContentServer;
using Engine.App;
using Engine.Hosting;
using Platform.Analytics;
using Platform.Host;
using Shell.Sdk;
using Shell.Store;

namespace Shell.Tests.Sdk;

/// <summary>
/// A headless world playing a platform over a fresh data directory, with the analytics journal of
/// that directory, a desktop host activity and a content server on demand. Resets the shell's
/// process-wide services before and after.
/// </summary>
public sealed class ShellHost : IDisposable
{
    readonly TempDataDirectory _data = new();
    readonly string _serverRoot;
    readonly TestHost _test;
    ServedFiles? _served;

    public ShellHost(RuntimePlatform platform, DesktopHostOptions? hostOptions = null, int screenWidth = 2340, int screenHeight = 1080)
    {
        ResetServices();
        _serverRoot = Path.Combine(_data.Path, "server-root");
        Directory.CreateDirectory(_serverRoot);
        _test = new TestHost(new HostOptions { Platform = platform, DataPath = _data.Path, CachePath = _data.Path + "/cache", ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Opened = [];
        Activity = HostPlayer.Install((hostOptions ?? new DesktopHostOptions()) with { OpenAddress = Opened.Add });
    }

    public HeadlessHost Host => _test.Host;
    public DesktopHostActivity Activity { get; }
    public List<string> Opened { get; }
    public string DataPath => _data.Path;
    public string ServerRoot => _serverRoot;
    public string JournalPath => Path.Combine(DataPath, "analytics", "events.jsonl");

    /// <summary>The content server on 127.0.0.1, started on first use.</summary>
    public ContentServerHost Server => (_served ??= new ServedFiles(_serverRoot)).Server;

    /// <summary>Makes the analytics service ready the way its start-up would, without waiting frames.</summary>
    public JournalAnalyticsService ReadyAnalytics(string collector = "")
    {
        var service = new JournalAnalyticsService(new AnalyticsServiceOptions { DataPath = DataPath, CollectorUrl = collector });
        service.SetAnalyticsCollectionEnabled(true);
        AnalyticsManager.Service = service;
        AnalyticsManager.analyticsInitialized = true;
        return service;
    }

    /// <summary>The journal's events as "name(k=v,...)", in order.</summary>
    public IReadOnlyList<string> JournalShapes() =>
        File.Exists(JournalPath) ? File.ReadAllLines(JournalPath).Select(JournalShape.Of).ToArray() : [];

    public void StepUntil(Func<bool> done, int maxFrames = 20_000) => _test.StepUntil(done, maxFrames);

    public void Dispose()
    {
        _served?.Dispose();
        _test.Dispose();
        ResetServices();
        _data.Dispose();
    }

    static void ResetServices()
    {
        AnalyticsManager.Reset();
        RemoteConfigManager.Reset();
        EventTipManager.FindTemplate = static _ => null;
        ApplovinManager.Reset();
        VitialManager.FindTemplate = static name => Engine.Resources.EngineResources.Load<Engine.Core.SceneObject>(name);
        VitialManager.VideoFactory = VitialManager.DefaultVideo;
        VitialManager.Random = Random.Shared;
        AppConst.ResetConfig();
        DeploymentSettings.Current = new DeploymentSettings();
        Toasts.Clear();
        AlertDialogs.Clear();
        ParentalGate.Enabled = false;
        ParentalGate.Clear();
        Preferences.DeleteAll();
    }
}

public static class JournalShape
{
    /// <summary>"name(k=v,...)" of one journal line.</summary>
    public static string Of(string line)
    {
        using var document = System.Text.Json.JsonDocument.Parse(line);
        var root = document.RootElement;
        var parameters = root.GetProperty("params").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString());
        return root.GetProperty("name").GetString() + "(" + string.Join(",", parameters) + ")";
    }
}
