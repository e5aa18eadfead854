using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.App;

namespace Desktop.Content;

/// <summary>
/// Runs the content builder as a process of its own, so a window opens at once and the builder's
/// compiler never lives in the program's memory. Its output lines go to the program's log.
/// </summary>
internal sealed class ContentBuildProcess : IDisposable
{
    readonly Process _process;

    ContentBuildProcess(Process process) => _process = process;

    /// <summary>True once the builder has ended, whatever its outcome.</summary>
    public bool HasEnded => _process.HasExited;

    /// <summary>True when the builder ended and built the content.</summary>
    public bool Succeeded => _process.HasExited && _process.ExitCode == 0;

    /// <summary>Starts the builder that sits beside the program; null when it cannot be started.</summary>
    public static ContentBuildProcess? Start(string sourceRoot, string outputRoot)
    {
        var builder = Path.Combine(AppContext.BaseDirectory, "ContentBuilder.dll");
        if (!File.Exists(builder))
        {
            Log.Warning("content build: no ContentBuilder.dll beside the program");
            return null;
        }
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "exec", builder, "--source", sourceRoot, "--out", outputRoot }) start.ArgumentList.Add(argument);
        try
        {
            var process = Process.Start(start)!;
            // The window's first picture comes first on a busy machine; the build takes seconds anyway.
            try { process.PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { }
            process.OutputDataReceived += (_, line) => { if (line.Data is { } text) Log.Info("content build " + text); };
            process.ErrorDataReceived += (_, line) => { if (line.Data is { } text) Log.Info("content build " + text); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return new ContentBuildProcess(process);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            Log.Warning("content build: the builder could not be started: " + e.Message);
            return null;
        }
    }

    /// <summary>The dotnet host this program runs on (its runtime folder is shared/Microsoft.NETCore.App/VERSION/).</summary>
    static string DotnetHost()
    {
        var runtime = RuntimeEnvironment.GetRuntimeDirectory();
        var root = Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }

    /// <summary>
    /// Stops a builder still at work when the program ends: a window closed during the build closes
    /// at once, and the next start builds again (the build's stamp is written last).
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
