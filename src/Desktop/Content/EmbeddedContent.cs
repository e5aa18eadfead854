using ContentBuilder;
using ContentServer;
using Engine.App;

namespace Desktop.Content;

/// <summary>
/// The default content of a run without servers or package: the sample content sources are built
/// when the build is missing or stale, and served from a content server inside this process on
/// 127.0.0.1, so the app reaches nothing outside the machine.
/// </summary>
public sealed class EmbeddedContent : IDisposable
{
    readonly ContentServerHost? _server;

    EmbeddedContent(string outputRoot, RuntimePlatform platform, bool serve)
    {
        PackagePath = platform == RuntimePlatform.IOS ? Path.Combine(outputRoot, "package-ios") : ContentBuild.PackageFolder(outputRoot);
        if (!serve) return;
        _server = new ContentServerHost(new ContentServerOptions { ControlEnabled = false });
        ServerAddress = _server.Start(ContentBuild.ServerFolder(outputRoot));
    }

    /// <summary>The built package directory for this platform.</summary>
    public string PackagePath { get; }

    /// <summary>"http://127.0.0.1:PORT/" of the embedded server; null offline, where the build is only packaged.</summary>
    public string? ServerAddress { get; }

    /// <summary>
    /// Builds and serves the sample content when the command line names neither servers nor a
    /// package; null when it does, or when no content sources can be found.
    /// </summary>
    public static EmbeddedContent? StartIfDefault(CommandLine options)
    {
        if (options.Servers.Count > 0 || options.PackagePath is not null) return null;
        var source = options.ContentSource ?? FindSources();
        if (source is null || !File.Exists(Path.Combine(source, "config.json")))
        {
            Log.Warning("no content sources found (use --content DIR); running without the embedded content server");
            return null;
        }
        var output = Path.Combine(Path.GetDirectoryName(AppInfo.DataPath.TrimEnd('/'))!, "content-build");
        var report = ContentBuild.RunIfStale(source, output, step => Log.Info("content build " + step));
        Log.Info(report.Skipped ? "content build is current: " + output : $"content built into {output}: {report.FilesChanged} files written");
        var content = new EmbeddedContent(output, options.Platform, serve: !options.Offline);
        Log.Info(content.ServerAddress is null ? "offline: no content server" : "embedded content server at " + content.ServerAddress);
        return content;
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

    public void Dispose() => _server?.Dispose();
}
