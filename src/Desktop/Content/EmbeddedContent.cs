using Engine.App;
using Engine.Content;

namespace Desktop.Content;

/// <summary>
/// The default content of a run without servers or package: the sample content sources are built
/// when the build is missing or stale, and served from a content server on
/// 127.0.0.1, so the app reaches nothing outside the machine. The builder and the server are the
/// repository's tools, each run as a process of its own. A window run tells a stale build from a
/// current one and builds behind its first picture; other runs do both before they start.
/// </summary>
public sealed class EmbeddedContent : IDisposable
{
    readonly ContentServerProcess? _server;
    readonly ContentBuildProcess? _build;

    EmbeddedContent(string outputRoot, RuntimePlatform platform, bool serve, ContentBuildProcess? build)
    {
        _build = build;
        PackagePath = platform == RuntimePlatform.IOS ? ContentBuildOutput.PackageIosFolder(outputRoot) : ContentBuildOutput.PackageFolder(outputRoot);
        if (!serve) return;
        // The tree may still be on its way from the builder; the server reads it request by request.
        var tree = ContentBuildOutput.ServerFolder(outputRoot);
        Directory.CreateDirectory(tree);
        // The server takes a good part of a start to come up: it does so while the window opens.
        _server = ContentServerProcess.Start(tree);
        _server.Address.ContinueWith(address => Log.Info("embedded content server at " + address.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    /// <summary>False while the check of the build, or the build, behind the first picture still runs.</summary>
    public bool IsReady => _build is null || _build.HasEnded;

    /// <summary>False while the embedded server is still coming up (asking its address would wait for it).</summary>
    public bool IsServing => _server is null || _server.Address.IsCompleted;

    /// <summary>Whether the content is there to use: no build was needed, or the build succeeded.</summary>
    public bool BuildSucceeded => _build is null || _build.Succeeded;

    /// <summary>The built package directory for this platform.</summary>
    public string PackagePath { get; }

    /// <summary>
    /// "http://127.0.0.1:PORT/" of the embedded server, once it is up (the first ask waits for it);
    /// null offline, where the build is only packaged.
    /// </summary>
    public string? ServerAddress => _server?.Address.GetAwaiter().GetResult();

    /// <summary>
    /// Builds and serves the sample content when the command line names neither servers nor a
    /// package; null when it does, or when no content sources can be found.
    /// </summary>
    public static EmbeddedContent? StartIfDefault(CommandLine options, bool buildBehind = false)
    {
        if (options.Servers.Count > 0 || options.PackagePath is not null) return null;
        var source = options.ContentSource ?? FindSources();
        if (source is null || !File.Exists(Path.Combine(source, "config.json")))
        {
            Log.Warning("no content sources found (use --content DIR); running without the embedded content server");
            return null;
        }
        var output = options.ContentBuildPath ?? Path.Combine(Path.GetDirectoryName(AppInfo.DataPath.TrimEnd('/'))!, "content-build");
        // Beside the cache folder, so a new data directory or build folder on this machine compiles no module again.
        var moduleCache = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.CachePath ?? AppInfo.CachePath).TrimEnd(Path.DirectorySeparatorChar))!, "module-cache");
        ContentBuildProcess? build = null;
        if (buildBehind) build = ContentBuildProcess.StartUnlessCurrent(source, output, moduleCache);
        else if (ContentBuildOutput.IsCurrent(source, output)) Log.Info("content build is current: " + output);
        else if (ContentBuildProcess.Run(source, output, moduleCache, out build)) Log.Info("content built into " + output);
        if (options.Offline) Log.Info("offline: no content server");
        return new EmbeddedContent(output, options.Platform, serve: !options.Offline, build);
    }

    /// <summary>The repository's content/ folder, found upward from the program's own folder.</summary>
    internal static string? FindSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "config.json"))) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        _build?.Dispose();
        _server?.Dispose();
    }
}
