using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.App;

namespace Desktop.Content;

/// <summary>
/// A tool of the repository (the content builder, the content server), run as a process of its own
/// so the program carries none of its dependencies. A tool built beside the program (as the tests
/// build it) runs as it is; otherwise the repository's project is built first whenever the code is
/// newer than its last build, so a fresh clone and an edited tool both just work.
/// </summary>
internal sealed class RepositoryTool
{
    readonly string _assembly;

    RepositoryTool(string name, string assembly) => (Name, _assembly) = (name, assembly);

    /// <summary>The tool's project name, such as "ContentBuilder".</summary>
    public string Name { get; }

    /// <summary>
    /// The tool <paramref name="name"/>, built when needed (its build's lines go to the log); null
    /// with a warning when it is neither beside the program nor in a repository above it, or does not build.
    /// </summary>
    public static RepositoryTool? Find(string name, CancellationToken cancel = default)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        if (File.Exists(beside)) return new RepositoryTool(name, beside);
        var repository = FindRepository();
        if (repository is null)
        {
            Log.Warning($"{name}: not beside the program and no repository with tools/{name} above it");
            return null;
        }
        var project = Path.Combine(repository, "tools", name);
        var output = Path.Combine(project, "bin", "program");
        var assembly = Path.Combine(output, name + ".dll");
        var stamp = Path.Combine(project, "obj", "program-build.stamp");
        Directory.CreateDirectory(Path.GetDirectoryName(stamp)!);
        // Two programs started at once build the tool once: the second waits for the first's build.
        using var guard = BuildLock(stamp + ".lock", cancel);
        if (File.Exists(assembly) && File.Exists(stamp) && File.GetLastWriteTimeUtc(stamp) >= NewestCode(repository)) return new RepositoryTool(name, assembly);
        Log.Info($"{name}: building tools/{name}");
        var build = Start(DotnetHost(), ["build", Path.Combine(project, name + ".csproj"), "-nologo", "-v", "q", "-o", output], line => Log.Info($"{name} build: {line}"));
        using (cancel.Register(() => Stop(build)))
        {
            build.WaitForExit();
        }
        cancel.ThrowIfCancellationRequested();
        if (build.ExitCode != 0 || !File.Exists(assembly))
        {
            Log.Warning($"{name}: tools/{name} does not build (exit {build.ExitCode})");
            return null;
        }
        File.WriteAllText(stamp, "");
        return new RepositoryTool(name, assembly);
    }

    /// <summary>Starts the tool with <paramref name="arguments"/>; each line it writes goes to <paramref name="onLine"/>.</summary>
    public Process Start(IEnumerable<string> arguments, Action<string> onLine, Action<string>? onOutputLine = null) =>
        Start(DotnetHost(), ["exec", _assembly, .. arguments], onLine, onOutputLine);

    /// <summary>Ends a tool's process and every process it started, and waits for it.</summary>
    public static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        catch (InvalidOperationException) { }
    }

    static Process Start(string program, IEnumerable<string> arguments, Action<string> onLine, Action<string>? onOutputLine = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        // The window's pictures come first on a busy machine; a tool's work takes seconds anyway.
        try { process.PriorityClass = ProcessPriorityClass.BelowNormal; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { }
        process.OutputDataReceived += (_, line) => { if (line.Data is { } text) (onOutputLine ?? onLine)(text); };
        process.ErrorDataReceived += (_, line) => { if (line.Data is { } text) onLine(text); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The repository holding the program: the first folder upward with tools/ and src/.</summary>
    static string? FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "tools")) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return dir.FullName;
        }
        return null;
    }

    /// <summary>The newest time of the code a tool may be built from (its project, the src/ projects, shared build settings).</summary>
    static DateTime NewestCode(string repository)
    {
        string[] codeExtensions = [".cs", ".csproj", ".props", ".targets"];
        var newest = DateTime.MinValue;
        foreach (var folder in new[] { "src", "tools", Path.Combine("content", "GameModule") })
        {
            var root = Path.Combine(repository, folder);
            if (!Directory.Exists(root)) continue;
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                if (!codeExtensions.Contains(Path.GetExtension(file))) continue;
                var relative = Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar);
                if (relative.Any(part => part is "bin" or "obj")) continue;
                newest = Max(newest, File.GetLastWriteTimeUtc(file));
            }
        }
        foreach (var file in Directory.EnumerateFiles(repository, "Directory.*")) newest = Max(newest, File.GetLastWriteTimeUtc(file));
        return newest;
    }

    static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;

    static FileStream BuildLock(string path, CancellationToken cancel)
    {
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) { if (cancel.WaitHandle.WaitOne(200)) cancel.ThrowIfCancellationRequested(); }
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
}
