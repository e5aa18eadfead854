using System.Text;
using ContentServer;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Platform.Host;
using Shell.Sdk;
using Shell.Store;

namespace Shell.Tests.Sdk;

/// <summary>
/// One test's advertising world: a headless Android phone over a fresh data directory, a content
/// server on 127.0.0.1 that serves the SDK document, its media and the ad server, the analytics
/// journal, and the deployment pointing the SDK service at that server.
/// </summary>
public sealed class SdkFixture : IDisposable
{
    public const string DocumentPath = "sdk/com.studio.kidsshell/1.0.0.json";
    public const string ClosedPort = "http://127.0.0.1:1/";

    readonly ShellHost _host;

    public SdkFixture(bool offline = false, bool tablet = false, int screenWidth = 2340, int screenHeight = 1080, RuntimePlatform platform = RuntimePlatform.Android)
    {
        _host = new ShellHost(platform, new DesktopHostOptions { IsTablet = tablet }, screenWidth, screenHeight);
        ShellAssembly.Register();
        _host.ReadyAnalytics();
        var server = offline ? ClosedPort : _host.Server.BaseAddress;
        DeploymentSettings.Current = new DeploymentSettings { ConfigHostAddress = server + "sdk/", AdServerUrl = server + "ads/" };
        Log.MessageLogged += Record;
    }

    public ShellHost Host => _host;
    public ContentServerHost Server => _host.Server;
    public string Address => _host.Server.BaseAddress;
    public string DataPath => _host.DataPath;
    public string SdkDir => Path.Combine(DataPath, "sdk");

    /// <summary>Info and error lines logged so far, with the virtual time they were logged at.</summary>
    public List<(double Time, string Line)> Lines { get; } = [];

    void Record(LogEntry entry)
    {
        if (World.IsRunning) Lines.Add((World.Current.Clock.Time, entry.Message));
    }

    /// <summary>Virtual times of the lines that start with <paramref name="start"/>.</summary>
    public List<double> TimesOf(string start) => Lines.Where(l => l.Line.StartsWith(start, StringComparison.Ordinal)).Select(l => l.Time).ToList();

    /// <summary>The journal's events as "name(k=v,...)".</summary>
    public IReadOnlyList<string> Events => _host.JournalShapes();

    public int Count(string eventName) => Events.Count(e => e.StartsWith(eventName + "(", StringComparison.Ordinal));

    public IReadOnlyList<string> Names => Events.Select(e => e[..e.IndexOf('(')]).ToList();

    public void Publish(string served, string text) => Publish(served, Encoding.UTF8.GetBytes(text));

    public void Publish(string served, byte[] bytes)
    {
        var full = Path.Combine(_host.ServerRoot, served);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Writes the accepted configuration an earlier run left behind.</summary>
    public void Stored(string document)
    {
        Directory.CreateDirectory(SdkDir);
        File.WriteAllText(Path.Combine(SdkDir, "sdkconfig.json"), document);
    }

    public void StepUntil(Func<bool> done, int maxFrames = 20_000) => _host.StepUntil(done, maxFrames);

    /// <summary>Steps virtual seconds at 60 frames per second, giving real I/O a moment between frames.</summary>
    public void StepSeconds(double seconds)
    {
        var until = _host.Host.World.Clock.Time + seconds - 1e-6;
        _host.Host.StepUntil(() => _host.Host.World.Clock.Time >= until, (long)(seconds * 60) + 10);
    }

    /// <summary>A small PNG of one colour.</summary>
    public static byte[] Png(int width = 8, int height = 6)
    {
        var texture = new Texture(width, height);
        texture.Fill(Color.FromBytes(250, 160, 60));
        return texture.EncodeToPng();
    }

    /// <summary>An SDK document: ad ids, house ads and more-games entries given as JSON fragments.</summary>
    public static string Document(string remote = "", string vitials = "", string moregames = "", string tabletVitials = "") =>
        "{\"remote_config\":{" + remote + "},\"more_games\":{\"apps\":[" + moregames + "]},"
        + "\"vitial_phone\":{\"apps\":[" + vitials + "]},\"vitial_tablet\":{\"apps\":[" + tabletVitials + "]}}";

    public static string HouseAd(string server, string name, int rank = 1, int frequency = 3, string store = "com.studio.fox") =>
        "{\"video_download_url\":\"" + server + "media/" + name + ".mp4\",\"image_download_url\":\"" + server + "media/" + name + ".png\","
        + "\"video_click_url\":\"market://details?id=" + store + "&v\",\"image_click_url\":\"market://details?id=" + store + "&i\","
        + "\"store_id\":\"" + store + "\",\"rank\":" + rank + ",\"frequency\":" + frequency + "}";

    public static string Moregame(string server, string name, string store = "com.studio.owl") =>
        "{\"store_id\":\"" + store + "\",\"icon_name\":\"" + name + ".png\",\"icon\":\"" + server + "icons/" + name + ".png\"}";

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        _host.Dispose();
    }
}
