namespace EndToEnd.Tests;

/// <summary>
/// The repository's sample content sources, and their build made once for the whole test run: the
/// programs the tests start are pointed at that build (<see cref="Arguments"/>), find it current and
/// build nothing, so a dozen runs share one build instead of making a dozen.
/// </summary>
public static class ContentSources
{
    public static string Folder { get; } = Find();

    static readonly Lazy<string> SharedBuild = new(BuildOnce, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The sample built once for this test process (package/, server/, stage/); read it, never change it.</summary>
    public static string Build => SharedBuild.Value;

    /// <summary>The program's arguments for the sample content and its shared build.</summary>
    public static string[] Arguments => ["--content", Folder, "--content-build", Build];

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "config.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content/ folder with config.json above " + AppContext.BaseDirectory);
    }

    const string BuildPrefix = "e2e-sample-build-";

    static string BuildOnce()
    {
        RemoveBuildsOfEndedRuns();
        var output = Path.Combine(Path.GetTempPath(), $"{BuildPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(output, recursive: true); } catch (IOException) { }
        };
        var run = ProgramRunner.Run(["--source", Folder, "--out", output], program: ProgramRunner.ContentBuilderPath, timeoutSeconds: 600);
        if (run.ExitCode != 0) throw new InvalidOperationException("the sample content does not build:\n" + run.Output + run.Errors);
        return output;
    }

    // A test host that is stopped hard never removes its build: the next run removes it.
    static void RemoveBuildsOfEndedRuns()
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), BuildPrefix + "*"))
        {
            var owner = Path.GetFileName(folder)[BuildPrefix.Length..].Split('-')[0];
            if (!int.TryParse(owner, out var pid) || IsRunning(pid)) continue;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
    }
}
