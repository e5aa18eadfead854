using System.Diagnostics;
using Engine.App;
using Engine.Content;

namespace Desktop.Content;

/// <summary>
/// Runs the content builder as a process of its own, so a window opens at once and the builder's
/// compiler and drawing library never live in the program. Its output lines go to the program's log.
/// </summary>
internal sealed class ContentBuildProcess : IDisposable
{
    readonly CancellationTokenSource _stop = new();
    readonly Task<bool> _run;
    Process? _process;

    readonly string _moduleCache;

    ContentBuildProcess(string sourceRoot, string outputRoot, string moduleCache, bool unlessCurrent)
    {
        _moduleCache = moduleCache;
        _run = Task.Run(() => unlessCurrent ? RunUnlessCurrent(sourceRoot, outputRoot) : Run(sourceRoot, outputRoot));
    }

    /// <summary>True once the build has ended, whatever its outcome.</summary>
    public bool HasEnded => _run.IsCompleted;

    /// <summary>True when the build ended and built the content.</summary>
    public bool Succeeded => _run.IsCompletedSuccessfully && _run.Result;

    /// <summary>
    /// Starts building <paramref name="sourceRoot"/> into <paramref name="outputRoot"/> behind whatever
    /// the program does next; <paramref name="moduleCache"/> keeps compiled game-code modules for later builds.
    /// </summary>
    public static ContentBuildProcess Start(string sourceRoot, string outputRoot, string moduleCache) => new(sourceRoot, outputRoot, moduleCache, unlessCurrent: false);

    /// <summary>
    /// Tells a current build from a stale one and builds only a stale one, all behind whatever the
    /// program does next: the check reads every source file's facts, too slow for a first picture.
    /// </summary>
    public static ContentBuildProcess StartUnlessCurrent(string sourceRoot, string outputRoot, string moduleCache) => new(sourceRoot, outputRoot, moduleCache, unlessCurrent: true);

    /// <summary>Builds and waits for the build; true when it succeeded.</summary>
    public static bool Run(string sourceRoot, string outputRoot, string moduleCache, out ContentBuildProcess build)
    {
        build = Start(sourceRoot, outputRoot, moduleCache);
        try { build._run.Wait(); }
        catch (AggregateException) { }
        return build.Succeeded;
    }

    bool RunUnlessCurrent(string sourceRoot, string outputRoot)
    {
        if (ContentBuildOutput.IsCurrent(sourceRoot, outputRoot))
        {
            Log.Info("content build is current: " + outputRoot);
            return true;
        }
        Log.Info("content build started behind the first picture: " + outputRoot);
        return Run(sourceRoot, outputRoot);
    }

    bool Run(string sourceRoot, string outputRoot)
    {
        var tool = RepositoryTool.Find("ContentBuilder", _stop.Token);
        if (tool is null) return false;
        lock (_stop)
        {
            _stop.Token.ThrowIfCancellationRequested();
            _process = tool.Start(["--source", sourceRoot, "--out", outputRoot, "--module-cache", _moduleCache], line => Log.Info("content build " + line));
        }
        _process.WaitForExit();
        if (_process.ExitCode == 0) return true;
        Log.Error($"content build failed (exit {_process.ExitCode})");
        return false;
    }

    /// <summary>
    /// Stops a build still at work when the program ends: a window closed during the build closes
    /// at once, and the next start builds again (the build's stamp is written last).
    /// </summary>
    public void Dispose()
    {
        lock (_stop)
        {
            _stop.Cancel();
            if (_process is { } process) RepositoryTool.Stop(process);
        }
        try { _run.Wait(); }
        catch (AggregateException) { }
        _process?.Dispose();
        _stop.Dispose();
    }
}
