using ContentServer;

namespace EndToEnd.Tests.Update.CrashPoints;

/// <summary>
/// Small content for the crash-point runs, built once per test class: a shipped build (the main app
/// and the built-in sub-app "tiny") with its server, a published build where files of both apps
/// changed, vanished or were added, with its server, and a device on which the shipped content is
/// already extracted.
/// </summary>
public sealed class CrashPointContent : IDisposable
{
    public const string SubApp = "tiny";
    const string Config = """{"wrapVersion":1,"resVersion":1,"androidLocalPro":"tiny","iosLocalPro":"tiny","subappName":["tiny"],"subappVersion":[1]}""";

    readonly ContentTrees _trees = new();
    readonly ContentServerHost _shippedServer = new(new ContentServerOptions { ControlEnabled = false });
    readonly ContentServerHost _publishedServer = new(new ContentServerOptions { ControlEnabled = false });

    public CrashPointContent()
    {
        var shipped = _trees.Build(WriteSources("shipped-src", changed: false), "shipped");
        var published = _trees.Build(WriteSources("published-src", changed: true), "published");
        Package = Path.Combine(shipped, "package");
        ShippedServer = _shippedServer.Start(Path.Combine(shipped, "server"));
        PublishedServer = _publishedServer.Start(Path.Combine(published, "server"));
        ShippedLists = ReadLists(shipped);
        PublishedLists = ReadLists(published);
        Extracted = Path.Combine(_trees.Root, "extracted");
        var run = ProgramRunner.Run(["--run", "update", "--package", Package, "--data", Extracted, "--server", ShippedServer]);
        if (run.ExitCode != 0) throw new InvalidOperationException("the shipped content does not extract: " + run.Output);
    }

    public string Root => _trees.Root;

    public string Package { get; }

    public string ShippedServer { get; }

    public string PublishedServer { get; }

    /// <summary>A device holding the shipped content, extracted by one clean run.</summary>
    public string Extracted { get; }

    /// <summary>App → its file list text, as shipped and as published.</summary>
    public IReadOnlyDictionary<string, string> ShippedLists { get; }

    public IReadOnlyDictionary<string, string> PublishedLists { get; }

    string WriteSources(string name, bool changed)
    {
        var root = Path.Combine(_trees.Root, name);
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "config.json"), Config);
        // The same seed for both builds, so unchanged files are the same bytes in each.
        var random = new Random(17);
        WriteFiles(Path.Combine(root, "apps", "mainapp", "files"), "m", 6, 3000, random, changed ? [1, 3] : [], changed ? [5] : [], changed ? 2 : 0);
        WriteFiles(Path.Combine(root, "apps", SubApp, "files"), "t", 4, 2000, random, changed ? [0, 2] : [], changed ? [3] : [], changed ? 1 : 0);
        return root;
    }

    // Files 0..count-1 of fixed bytes; those in `changes` get other bytes, those in `removed` are left out, `added` more follow.
    static void WriteFiles(string folder, string prefix, int count, int size, Random random, int[] changes, int[] removed, int added)
    {
        Directory.CreateDirectory(folder);
        for (var i = 0; i < count + added; i++)
        {
            var bytes = new byte[size];
            random.NextBytes(bytes);
            if (changes.Contains(i)) bytes[0] ^= 0xFF;
            if (!removed.Contains(i)) File.WriteAllBytes(Path.Combine(folder, $"{prefix}{i}.bin"), bytes);
        }
    }

    static Dictionary<string, string> ReadLists(string build)
    {
        var root = Path.Combine(build, "server", "android", "test", "1");
        return new[] { "mainapp", SubApp }.ToDictionary(app => app, app => File.ReadAllText(Path.Combine(root, app + ".txt")));
    }

    public void Dispose()
    {
        _shippedServer.Dispose();
        _publishedServer.Dispose();
        _trees.Dispose();
    }
}
