using System.Diagnostics;
using ContentBuilder.Steps;
using Engine.App;
using Engine.Content;

namespace ContentBuilder;

/// <summary>What one build did.</summary>
public sealed record BuildReport(int Apps, int FilesChanged, int FilesRemoved);

/// <summary>
/// Builds a content source tree into a package directory and a server tree. Each step runs as soon
/// as the steps it reads from have ended, so independent ones (the promotion media, the module's
/// compile, the server tree and the package directories) run side by side; a new stage (such as
/// compiling and signing the game-code module into "bytes/") is one more step naming the ones it follows.
/// </summary>
public static class ContentBuild
{
    internal static IReadOnlyList<IBuildStep> Steps() =>
    [
        new ArtStep(),
        new PromotionStep(),
        new ModuleCompileStep(),
        new StageAppsStep(),
        new BundleStep(),
        new GameModuleStep(),
        new FileListStep(),
        new ServerTreeStep(),
        new EdgeCacheStep(),
        new PackageDirectoryStep(),
    ];

    /// <summary>
    /// Builds <paramref name="sourceRoot"/> into <paramref name="outputRoot"/>; unchanged sources
    /// change no output file. <paramref name="progress"/> hears one line per finished step with its
    /// time. <paramref name="moduleCache"/> keeps compiled game-code modules for later builds on this machine.
    /// </summary>
    public static BuildReport Run(string sourceRoot, string outputRoot, Action<string>? progress = null, string? moduleCache = null)
    {
        var context = new BuildContext(sourceRoot, outputRoot) { ModuleCache = moduleCache };
        var build = Stopwatch.StartNew();
        RunSteps(context, progress);
        var outputs = new[] { context.Stage, context.Package, context.PackageIos, context.Server, context.Edge };
        var removed = outputs.Sum(o => o.RemoveLeftovers());
        // The stamp says the build is whole: every file it wrote is on the disk first.
        AtomicFile.FlushToDisk([.. outputs.SelectMany(o => o.Written)]);
        ContentBuildOutput.WriteStamp(sourceRoot, outputRoot);
        progress?.Invoke($"whole build: {build.Elapsed.TotalMilliseconds:0} ms");
        return new BuildReport(context.Apps.Count, outputs.Sum(o => o.Changed), removed);
    }

    /// <summary>Runs every step once the steps it follows have ended; a fault ends the build once every step still at work has ended.</summary>
    static void RunSteps(BuildContext context, Action<string>? progress)
    {
        var started = new Dictionary<Type, Task>();
        foreach (var step in Steps())
        {
            var before = step.After.Select(type => started[type]).ToArray();
            started[step.GetType()] = Task.WhenAll(before).ContinueWith(_ =>
            {
                var clock = Stopwatch.StartNew();
                step.Run(context);
                progress?.Invoke($"{step.Name}: {clock.Elapsed.TotalMilliseconds:0} ms");
            }, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.LongRunning, TaskScheduler.Default);
        }
        try
        {
            Task.WaitAll([.. started.Values]);
        }
        catch (AggregateException e)
        {
            // A step left out because one before it failed reports nothing of its own.
            var fault = e.Flatten().InnerExceptions.FirstOrDefault(x => x is not TaskCanceledException) ?? e;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
        }
    }

    /// <summary>True when the output was built from the sources as they are now.</summary>
    public static bool IsCurrent(string sourceRoot, string outputRoot) => ContentBuildOutput.IsCurrent(sourceRoot, outputRoot);

    /// <summary>The package directory of a build output.</summary>
    public static string PackageFolder(string outputRoot) => ContentBuildOutput.PackageFolder(outputRoot);

    /// <summary>The server tree of a build output.</summary>
    public static string ServerFolder(string outputRoot) => ContentBuildOutput.ServerFolder(outputRoot);

    /// <summary>The nginx snippet of cache headers for the server tree of a build output.</summary>
    public static string EdgeCacheSnippet(string outputRoot) => Path.Combine(outputRoot, "edge", EdgeCacheStep.SnippetName);
}
