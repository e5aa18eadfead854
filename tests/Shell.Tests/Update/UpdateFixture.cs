using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.App;
using Engine.Hosting;
using Platform.Host;
using Shell.Store;
using Shell.Tests.Download;
using Shell.Update;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Tests.Update;

/// <summary>
/// One test's world for the content update: a headless Android host over fresh data and package
/// directories, a content server on 127.0.0.1 whose tree the test publishes into, and a record of
/// the controller's callbacks in the order they came.
/// </summary>
public sealed class UpdateFixture : IDisposable
{
    public const string Root = "android/test/1/";

    readonly TempDataDirectory _data = new();
    readonly List<string> _calls = [];

    public UpdateFixture(RuntimePlatform platform = RuntimePlatform.Android, string config = """{"wrapVersion":1}""", int screenWidth = 2340, int screenHeight = 1080)
    {
        Package = Path.Combine(_data.Path, "..", Path.GetFileName(_data.Path) + "-package");
        Directory.CreateDirectory(Package);
        AppConst.SetConfig(config);
        DeploymentSettings.Current = new DeploymentSettings();
        Served = new ServedFiles();
        ConfiguredServers = [new ConfigUrls(Served.BaseAddress)];
        _test = new TestHost(new HostOptions { Platform = platform, DataPath = _data.Path, CachePath = _data.Path + "-cache", PackagePath = Package, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        StartServices();
    }

    readonly TestHost _test;

    public HeadlessHost Host => _test.Host;

    /// <summary>Ends the running world and starts the app again on the same directories, with another config.json.</summary>
    public void Relaunch(string config)
    {
        _test.Relaunch(() =>
        {
            SQLiteExtension.SQLite.ResetInstance();
            AppConst.SetConfig(config);
        });
        StartServices();
    }

    void StartServices()
    {
        // The analytics service is static: without a reset, this test's events would land in the
        // data folder of the test before it.
        Shell.Sdk.AnalyticsManager.Reset();
        HostPlayer.Install(new DesktopHostOptions());
        // Events are sent on a device only once the analytics service is up.
        new Engine.Core.SceneObject("Analytics").AddComponent<Shell.Sdk.AnalyticsManager>();
        StepUntil(() => Shell.Sdk.AnalyticsManager.analyticsInitialized);
    }
    public ServedFiles Served { get; }
    public string Data => _data.Path;
    public string Package { get; }

    /// <summary>The callbacks so far: "progress", "complete:APP", "fail:APP", "noupdate".</summary>
    public IReadOnlyList<string> Calls => _calls.Where(c => c != "progress").ToList();

    public List<float> Progress { get; } = [];

    /// <summary>The controller with every callback recorded.</summary>
    public AppUpdateAndDownloader Controller
    {
        get
        {
            var controller = AppUpdateAndDownloader.Instance;
            controller.OnProgress = p =>
            {
                Progress.Add(p);
                _calls.Add("progress");
            };
            controller.OnComplete = app => _calls.Add("complete:" + app);
            controller.OnFail = app => _calls.Add("fail:" + app);
            controller.OnNoUpdate = () => _calls.Add("noupdate");
            return controller;
        }
    }

    public void Record(string call) => _calls.Add(call);

    public void ClearCalls()
    {
        _calls.Clear();
        Progress.Clear();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails the test when the bound runs out.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 20_000) => _test.StepUntil(done, maxFrames);

    /// <summary>Steps until a final callback (complete, fail or no update) arrived, then a few frames more.</summary>
    public void RunToEnd(int settleFrames = 10)
    {
        StepUntil(() => Calls.Count > 0);
        Host.Step(settleFrames);
    }

    /// <summary>Publishes an app below the root: its files and its file list. Returns the file list's text.</summary>
    public string Publish(string app, IReadOnlyDictionary<string, byte[]> files, string root = Root, bool withPackage = false)
    {
        var list = new StringBuilder();
        foreach (var (path, bytes) in files)
        {
            Write(root + path, bytes);
            list.Append(path).Append('|').Append(Md5(bytes)).Append('\n');
        }
        Write(root + app + ".txt", Encoding.UTF8.GetBytes(list.ToString()));
        if (withPackage) PublishPackage(app, Zip(files), root);
        return list.ToString();
    }

    /// <summary>Publishes a package and its meta file ("md5|size").</summary>
    public void PublishPackage(string app, byte[] archive, string root = Root, string? meta = null)
    {
        Write(root + app + ".zip", archive);
        Write(root + app + ".zip.txt", Encoding.UTF8.GetBytes(meta ?? Md5(archive) + "|" + archive.Length));
    }

    public void Write(string served, byte[] bytes)
    {
        var full = Path.Combine(Served.Root, served);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Files named "APP/f00.bin" ... with distinct bytes of their own.</summary>
    public static Dictionary<string, byte[]> Files(string app, int count, string salt = "")
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++) files[$"{app}/f{i:00}.bin"] = Encoding.UTF8.GetBytes($"{app} file {i} {salt}");
        return files;
    }

    public static byte[] Zip(IReadOnlyDictionary<string, byte[]> entries, CompressionLevel level = CompressionLevel.Optimal, string? symbolicLink = null)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = archive.CreateEntry(name, level);
                // A Unix mode of "lrwxrwxrwx" in the upper half of the attributes, as zip tools store a link.
                if (name == symbolicLink) entry.ExternalAttributes = 0xA1FF << 16;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    /// <summary>The archive with the first byte of <paramref name="content"/> (an entry stored uncompressed) inverted.</summary>
    public static byte[] FlipFirstByteOf(byte[] archive, byte[] content)
    {
        var copy = (byte[])archive.Clone();
        var at = copy.AsSpan().IndexOf(content);
        Assert.True(at >= 0, "the content is not stored as is in the archive");
        copy[at] ^= 0xFF;
        return copy;
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Names of the analytics events logged ("Event:name (k:v) ...") whose names start with <paramref name="prefix"/>, in order.</summary>
    public static IEnumerable<string> EventNames(LogCapture log, string prefix) =>
        log.Infos.Where(l => l.Contains("Event:" + prefix, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("Event:", StringComparison.Ordinal) + "Event:".Length)..].Split(' ')[0]);

    public string DataFile(string path) => Path.Combine(Data, path);

    /// <summary>Paths the server was asked for (without query), in arrival order.</summary>
    public List<string> Requested() => Served.Server.Requests.Select(r => r.Path).ToList();

    public void Dispose()
    {
        _test.Dispose();
        Shell.Sdk.AnalyticsManager.Reset();
        Served.Dispose();
        ConfiguredServers = null;
        AppConst.ResetConfig();
        DeploymentSettings.Current = new DeploymentSettings();
        _data.Dispose();
        try { Directory.Delete(Package, recursive: true); } catch (IOException) { }
        try { Directory.Delete(_data.Path + "-cache", recursive: true); } catch (IOException) { }
    }
}
