using Engine.App;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Microsoft.Extensions.Time.Testing;
using Shell.Launch;
using Shell.Sdk;
using Shell.Store;
using Shell.Tests.Sdk;
using Shell.Tests.Update;

namespace Shell.Tests.Launch;

/// <summary>
/// One launch of the app headless: a package directory with config.json and the main app's
/// built-in archive, a content server on 127.0.0.1 (through the update fixture), the launch page
/// scene from the shell's resources, and a clock of the test's own for wall time and the time-out.
/// </summary>
public sealed class LaunchFixture : IDisposable
{
    public const string Table = "mainapp";

    /// <summary>The main app's files as the package ships them and as an up-to-date server lists them.</summary>
    public static readonly Dictionary<string, byte[]> ShippedFiles = new() { ["mainapp/a.bin"] = "main a"u8.ToArray() };

    public LaunchFixture(int timeOut = 10, int screenWidth = 2340, int screenHeight = 1080)
    {
        AudioDevice.ForceSilent = true;
        AnalyticsManager.Reset();
        var config = "{\"wrapVersion\":1,\"resVersion\":1,\"timeOut\":" + timeOut + ",\"subappName\":[],\"subappVersion\":[]}";
        Update = new UpdateFixture(config: config, screenWidth: screenWidth, screenHeight: screenHeight);
        File.WriteAllText(Path.Combine(Update.Package, "config.json"), config);
        MainAppLaunchPageManager.Clock = Clock;
    }

    public UpdateFixture Update { get; }

    /// <summary>Wall time of the launch; moves only when the test moves it.</summary>
    public FakeTimeProvider Clock { get; } = new(DateTimeOffset.FromUnixTimeMilliseconds(1_767_000_000_000));

    public MainAppLaunchPageManager? Manager { get; private set; }

    /// <summary>Writes the built-in archive of the main app, with extra entries (bundles) when given.</summary>
    public void ShipMainApp(IReadOnlyDictionary<string, byte[]>? extra = null)
    {
        var files = new Dictionary<string, byte[]>(ShippedFiles);
        foreach (var (path, bytes) in extra ?? new Dictionary<string, byte[]>()) files[path] = bytes;
        File.WriteAllBytes(Path.Combine(Update.Package, "mainapp.zip"), UpdateFixture.Zip(files));
        File.WriteAllText(Path.Combine(Update.Package, "mainapp.txt"), string.Concat(files.Select(f => f.Key + "|" + UpdateFixture.Md5(f.Value) + "\n")));
    }

    /// <summary>A main page bundle with the scene "MainApp_MainPage" and the folder's manifest bundle.</summary>
    public static Dictionary<string, byte[]> MainPageBundles() => new()
    {
        ["mainapp/mainapp_mainpage.pak3d"] = new BundleWriter("mainapp_mainpage.pak3d")
            .AddScene(MainAppLaunchPageManager.MainPageScene, """{ "objects": [ { "name": "MainPageRoot" } ] }""").ToBytes(),
        ["mainapp/mainapp"] = BundleWriter.ManifestBundle("mainapp", new ManifestRecord(new Dictionary<string, string[]> { ["mainapp_mainpage.pak3d"] = [] })),
    };

    /// <summary>Opens the launch page scene, as the program does first.</summary>
    public MainAppLaunchPageManager Start()
    {
        var world = Update.Host.World;
        LaunchPage.RegisterScene(world);
        world.Scenes.LoadNow(LaunchPage.SceneName);
        Manager = SceneObject.Find("LaunchPage")!.GetComponent<MainAppLaunchPageManager>()!;
        return Manager;
    }

    /// <summary>The journal's events as "name(k=v,...)", in order.</summary>
    public IReadOnlyList<string> Journal
    {
        get
        {
            var path = Path.Combine(Update.Data, "analytics", "events.jsonl");
            return File.Exists(path) ? File.ReadAllLines(path).Select(JournalShape.Of).ToArray() : [];
        }
    }

    public IReadOnlyList<string> Events(string name) => Journal.Where(e => e.StartsWith(name + "(", StringComparison.Ordinal)).ToArray();

    public void StepUntil(Func<bool> done, int maxFrames = 20_000) => Update.StepUntil(done, maxFrames);

    /// <summary>Steps until the launch reported the end of its update phase.</summary>
    public string StepToLaunch()
    {
        StepUntil(() => Events("resource_loading_finish").Count > 0);
        return Events("resource_loading_finish")[0];
    }

    public void Dispose()
    {
        MainAppLaunchPageManager.Clock = TimeProvider.System;
        AppInfo.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        Update.Dispose();
        AnalyticsManager.Reset();
    }
}
