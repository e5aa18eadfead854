using System.Diagnostics;
using ContentBuilder.Steps;
using Engine.Content;

namespace ContentBuilder;

/// <summary>What one build did.</summary>
public sealed record BuildReport(int Apps, int FilesChanged, int FilesRemoved, bool Skipped);

/// <summary>
/// Builds a content source tree into a package directory and a server tree. The steps run in order;
/// a new stage (such as compiling and signing the game-code module into "bytes/") is one more step
/// placed after staging and before the file lists.
/// </summary>
public static class ContentBuild
{
    internal static IReadOnlyList<IBuildStep> Steps() =>
    [
        new ArtStep(),
        new StageAppsStep(),
        new BundleStep(),
        new GameModuleStep(),
        new FileListStep(),
        new ServerTreeStep(),
        new EdgeCacheStep(),
        new PromotionStep(),
        new PackageDirectoryStep(),
    ];

    /// <summary>
    /// Builds <paramref name="sourceRoot"/> into <paramref name="outputRoot"/>; unchanged sources
    /// change no output file. <paramref name="progress"/> hears one line per finished step with its time.
    /// </summary>
    public static BuildReport Run(string sourceRoot, string outputRoot, Action<string>? progress = null)
    {
        var context = new BuildContext(sourceRoot, outputRoot);
        foreach (var step in Steps())
        {
            var clock = Stopwatch.StartNew();
            step.Run(context);
            progress?.Invoke($"{step.Name}: {clock.Elapsed.TotalMilliseconds:0} ms");
        }
        var outputs = new[] { context.Stage, context.Package, context.PackageIos, context.Server, context.Edge };
        var removed = outputs.Sum(o => o.RemoveLeftovers());
        ContentBuildOutput.WriteStamp(sourceRoot, outputRoot);
        return new BuildReport(context.Apps.Count, outputs.Sum(o => o.Changed), removed, Skipped: false);
    }

    /// <summary>Builds only when the output is missing or older than the sources (by the stamp of the last build).</summary>
    public static BuildReport RunIfStale(string sourceRoot, string outputRoot, Action<string>? progress = null) =>
        IsCurrent(sourceRoot, outputRoot) ? new BuildReport(0, 0, 0, Skipped: true) : Run(sourceRoot, outputRoot, progress);

    /// <summary>True when the output was built from the sources as they are now.</summary>
    public static bool IsCurrent(string sourceRoot, string outputRoot) => ContentBuildOutput.IsCurrent(sourceRoot, outputRoot);

    /// <summary>The package directory of a build output.</summary>
    public static string PackageFolder(string outputRoot) => ContentBuildOutput.PackageFolder(outputRoot);

    /// <summary>The server tree of a build output.</summary>
    public static string ServerFolder(string outputRoot) => ContentBuildOutput.ServerFolder(outputRoot);

    /// <summary>The nginx snippet of cache headers for the server tree of a build output.</summary>
    public static string EdgeCacheSnippet(string outputRoot) => Path.Combine(outputRoot, "edge", EdgeCacheStep.SnippetName);
}
