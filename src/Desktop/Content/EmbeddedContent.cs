using ContentBuilder;
using ContentServer;
using Engine.App;

namespace Desktop.Content;

/// <summary>
/// The default content of a run without servers or package: the sample content sources are built
/// when the build is missing or stale, and served from a content server inside this process on
/// 127.0.0.1, so the app reaches nothing outside the machine. A window run builds in a process of
/// its own behind its first picture; other runs build before they start.
/// </summary>
public sealed class EmbeddedContent : IDisposable
{
    readonly ContentServerHost? _server;
    readonly Task<string>? _serverStart;
    readonly ContentBuildProcess? _build;

    EmbeddedContent(string outputRoot, RuntimePlatform platform, bool serve, ContentBuildProcess? build)
    {
        _build = build;
        PackagePath = platform == RuntimePlatform.IOS ? Path.Combine(outputRoot, "package-ios") : ContentBuild.PackageFolder(outputRoot);
        if (!serve) return;
        var server = _server = new ContentServerHost(new ContentServerOptions { ControlEnabled = false });
        // The tree may still be on its way from the builder; the server reads it request by request.
        var tree = ContentBuild.ServerFolder(outputRoot);
        Directory.CreateDirectory(tree);
        // The web host takes a good part of a start to come up: it does so while the window opens.
        _serverStart = Task.Run(() =>
        {
            var address = server.Start(tree);
            Log.Info("embedded content server at " + address);
            return address;
        });
    }

    /// <summary>False while a build behind the first picture still runs.</summary>
    public bool IsReady => _build is null || _build.HasEnded;

    /// <summary>Whether the content is there to use: no build was needed, or the build succeeded.</summary>
    public bool BuildSucceeded => _build is null || _build.Succeeded;

    /// <summary>The built package directory for this platform.</summary>
    public string PackagePath { get; }

    /// <summary>
    /// "http://127.0.0.1:PORT/" of the embedded server, once it is up (the first ask waits for it);
    /// null offline, where the build is only packaged.
    /// </summary>
    public string? ServerAddress => _serverStart?.GetAwaiter().GetResult();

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
        var output = Path.Combine(Path.GetDirectoryName(AppInfo.DataPath.TrimEnd('/'))!, "content-build");
        ContentBuildProcess? build = null;
        if (ContentBuild.IsCurrent(source, output)) Log.Info("content build is current: " + output);
        else if (buildBehind && (build = ContentBuildProcess.Start(source, output)) is not null) Log.Info("content build started behind the first picture: " + output);
        else
        {
            var report = ContentBuild.Run(source, output, step => Log.Info("content build " + step));
            Log.Info($"content built into {output}: {report.FilesChanged} files written");
        }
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
        if (_serverStart is null) return;
        // A server that failed to start has nothing to stop; its failure was already seen by whoever asked.
        try { _serverStart.Wait(); }
        catch (AggregateException) { return; }
        _server!.Dispose();
    }
}
