using System.Diagnostics;
using System.Text.RegularExpressions;
using ContentBuilder;
using ContentServer;
using FaultServer;

namespace Faults.Tests;

/// <summary>
/// Runs one row: its own copies of the tree, package and device, its server with its fault, the
/// program's headless job in a process of its own, and what it left behind.
/// </summary>
public sealed partial class RowRunner(FaultWorld world)
{
    /// <summary>The program is stopped here; a job must have ended well before.</summary>
    const int KillAfterSeconds = 150;

    /// <summary>The line a launch run logs once the main page is up.</summary>
    const string MainPageOpened = "scene MainApp_MainPage opened";

    /// <summary>What the table expects of every launch: it reaches the main page, whatever its update did.</summary>
    public const string LaunchResult = "result: main page";

    [GeneratedRegex(@"Event:([a-z_]+)")]
    private static partial Regex EventLine();

    /// <summary>Rough seconds a row takes, so the slow ones start first.</summary>
    public static double ExpectedSeconds(FaultRow row) => row.Wire?.Fault switch
    {
        WireFault.StallBeforeHeaders or WireFault.StallMidBody or WireFault.HugeLength => 60,
        WireFault.SlowButLive => 30,
        _ => row.Rule?.StallAfterBytes is not null ? 60 : row.Server == ServedBy.Nobody ? 10 : 3,
    };

    public RowOutcome Run(FaultRow row)
    {
        var folders = new RowFolders(Path.Combine(world.Root, "rows", Slug(row.Name)));
        // The main app's package is never fetched by these jobs; leaving it out keeps each row's tree small.
        CopyTree(Path.Combine(ContentBuild.ServerFolder(world.Published), RowFolders.RootPath), Path.Combine(folders.Tree, RowFolders.RootPath),
            name => name is "mainapp.zip" or "mainappraw.zip");
        CopyTree(ContentBuild.PackageFolder(world.Shipped), folders.Package);
        using var disk = PrepareDevice(row, folders, out var skipped);
        if (skipped is not null) return RowOutcome.Skipped(row, skipped);
        var canary = Installed.Tree(folders.Canary);
        var before = Installed.Of(folders.Data);

        using var server = RowServer.Start(row, folders);
        if (row.Job == Job.Launch) ConfigurationFrom(folders, server.Address);
        var clock = Stopwatch.StartNew();
        ProgramRunner.Result? run = null;
        try
        {
            run = ProgramRunner.Run(Arguments(row, folders, server.Address), timeoutSeconds: KillAfterSeconds);
        }
        catch (TimeoutException)
        {
            // Recorded as a job that never ended.
        }
        var seconds = clock.Elapsed.TotalSeconds;

        var output = run?.Output ?? "";
        return new RowOutcome(row)
        {
            ExitCode = run?.ExitCode,
            Seconds = seconds,
            Result = row.Job == Job.Launch
                ? output.Contains(MainPageOpened, StringComparison.Ordinal) ? LaunchResult : "result: no main page"
                : output.Split('\n').Select(l => l.TrimEnd()).LastOrDefault(l => l.StartsWith("result: ", StringComparison.Ordinal)),
            Events = EventLine().Matches(output).Select(m => m.Groups[1].Value).Where(IsJobEvent).ToArray(),
            Output = output,
            Errors = run?.Errors ?? "",
            InstalledBefore = before,
            InstalledAfter = Installed.Of(folders.Data),
            CanaryChanged = Installed.Differences(canary, Installed.Tree(folders.Canary)),
            Strays = Strays(folders),
            Requests = server.RequestCount,
            ExpectedNew = Installed.Listed(folders.Served(row.App + ".txt"), row.App),
        };
    }

    // The SDK configuration document comes from the row's server too, so a launch asks nothing beyond 127.0.0.1.
    static void ConfigurationFrom(RowFolders folders, string address)
    {
        var path = Path.Combine(folders.Package, "deployment.json");
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        settings["configHostAddress"] = address;
        File.WriteAllText(path, settings.ToJsonString());
    }

    static bool IsJobEvent(string name) => name.StartsWith("download_", StringComparison.Ordinal) || name.StartsWith("update_", StringComparison.Ordinal);

    /// <summary>The device a row starts from: the golden one, on a plain folder, a full tmpfs or a read-only one.</summary>
    Tmpfs? PrepareDevice(FaultRow row, RowFolders folders, out string? skipped)
    {
        skipped = null;
        Tmpfs? disk = null;
        if (row.Disk != DataDisk.Plain)
        {
            var size = Directory.EnumerateFiles(world.Golden, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
            disk = Tmpfs.Mount(folders.Data, size + (2 << 20), out skipped);
            if (disk is null) return null;
        }
        CopyTree(world.Golden, folders.Data);
        row.Arrange?.Invoke(folders);
        if (row.Disk == DataDisk.Full) disk!.Fill();
        if (row.Disk == DataDisk.ReadOnly && disk!.MakeReadOnly() is { } refused)
        {
            skipped = refused;
            disk.Dispose();
            return null;
        }
        return disk;
    }

    static string[] Arguments(FaultRow row, RowFolders folders, string server)
    {
        string[] job = row.Job switch
        {
            Job.Update => ["--run", "update"],
            Job.Install => ["--run", "install", "puzzle"],
            Job.Precache => ["--run", "precache", "music"],
            // A frame bound far past the launch's own time-out (real seconds), so only the launch ends it.
            _ => ["--headless", "--frames", "80000", "--exit-on-scene", "MainApp_MainPage"],
        };
        return [.. job, "--platform", "android", "--package", folders.Package, "--data", folders.Data, "--cache", folders.Cache, "--server", server];
    }

    /// <summary>Anything the job put beside the data directory, or at the absolute paths hostile names aim at.</summary>
    static List<string> Strays(RowFolders folders) =>
        Directory.EnumerateFileSystemEntries(folders.Root).Select(Path.GetFileName).Where(n => !RowFolders.Expected.Contains(n)).Select(n => n!).ToList();

    static string Slug(string name) => new(name.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray());

    static void CopyTree(string from, string to, Func<string, bool>? leaveOut = null)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (leaveOut?.Invoke(Path.GetFileName(file)) == true) continue;
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
