using System.Globalization;
using Engine.App;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Update.CrashPoints;

/// <summary>
/// A content job killed just before each of its file operations in turn: a clean run counts the
/// operations, then for every k a run is killed just before operation k, the device is checked, and
/// the next online run must converge on the job's content with nothing left over.
/// </summary>
public sealed class CrashPointTests(CrashPointContent content, ITestOutputHelper output) : IClassFixture<CrashPointContent>
{
    /// <summary>When set, each job's figures are appended to this file as one line.</summary>
    public const string ReportVariable = "SHELL_CRASH_POINTS_REPORT";

    const int KilledExitCode = 137;

    const int PointsAtOnce = 4;

    public enum Job { Extraction, GroupInstall, PackageInstall }

    [Theory]
    [InlineData(Job.Extraction)]
    [InlineData(Job.GroupInstall)]
    [InlineData(Job.PackageInstall)]
    public void A_kill_at_any_file_operation_leaves_old_or_new_files_and_the_next_run_converges(Job job)
    {
        var (start, arguments, results, before, target) = Describe(job);
        var folder = Path.Combine(content.Root, job + "-" + Guid.NewGuid().ToString("N")[..6]);

        var clean = Fresh(folder, "clean", start);
        var log = Path.Combine(folder, "operations.log");
        var counted = Run(arguments, clean, (FileOperations.LogVariable, log));
        Assert.True(EndsIn(counted, results), "the clean run failed: " + counted.Output);
        var cleanEntries = CrashPointDevice.Entries(clean);
        Assert.Empty(CrashPointDevice.CheckConverged(clean, target, cleanEntries));
        var operations = File.ReadAllLines(log);

        // Every point is a device of its own: several are tried at once, their findings kept in point order.
        var found = new List<string>[operations.Length];
        var reached = 0;
        Parallel.For(1, operations.Length + 1, new ParallelOptions { MaxDegreeOfParallelism = PointsAtOnce }, k =>
        {
            var point = found[k - 1] = [];
            var data = Fresh(folder, "k" + k, start);
            var killed = Run(arguments, data, (FileOperations.KillAtVariable, k.ToString(CultureInfo.InvariantCulture)));
            var at = $"kill before operation {k} ({operations[k - 1]})";
            if (killed.ExitCode != KilledExitCode)
            {
                // The operations of a run are not all in one order (downloads finish as they come), but their number is fixed.
                point.Add(at + ": the run was not killed there but ended with " + killed.ExitCode);
                return;
            }
            Interlocked.Increment(ref reached);
            point.AddRange(CrashPointDevice.CheckAfterKill(data, before, target).Select(p => at + ": " + p));
            var next = Run(arguments, data);
            if (!EndsIn(next, results)) point.Add(at + ": the next run did not end in " + string.Join(" or ", results) + ": " + next.Output);
            else point.AddRange(CrashPointDevice.CheckConverged(data, target, cleanEntries).Select(p => at + ": after the next run, " + p));
            Directory.Delete(data, recursive: true);
        });
        var failures = found.SelectMany(f => f).ToList();

        var figures = $"{job}: {operations.Length} operations, {operations.Length} points tried, {reached} killed, {failures.Count} failures";
        output.WriteLine(figures);
        if (Environment.GetEnvironmentVariable(ReportVariable) is { Length: > 0 } report) File.AppendAllText(report, figures + "\n");
        Assert.True(failures.Count == 0, figures + "\n" + string.Join("\n", failures));
    }

    (string? Start, string[] Arguments, string[] Results, IReadOnlyDictionary<string, string> Before, IReadOnlyDictionary<string, string> Target) Describe(Job job)
    {
        var shipped = content.ShippedLists;
        var published = content.PublishedLists;
        var none = new Dictionary<string, string>();
        // A group whose every file was staged before the kill is installed by the next run, which then has nothing to fetch.
        string[] updated = ["result: OnComplete mainapp", "result: OnNoUpdate mainapp"];
        return job switch
        {
            Job.Extraction => (null, ["--run", "update", "--server", content.ShippedServer], ["result: OnNoUpdate mainapp"], none, shipped),
            Job.GroupInstall => (content.Extracted, ["--run", "update", "--server", content.PublishedServer], updated, shipped,
                new Dictionary<string, string>(shipped) { ["mainapp"] = published["mainapp"] }),
            _ => (content.Extracted, ["--run", "install", CrashPointContent.SubApp, "--server", content.PublishedServer], ["result: OnComplete " + CrashPointContent.SubApp], shipped,
                new Dictionary<string, string>(shipped) { [CrashPointContent.SubApp] = published[CrashPointContent.SubApp] }),
        };
    }

    static string Fresh(string folder, string name, string? start)
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        if (start is not null) SourceTree.Copy(start, data);
        return data;
    }

    ProgramRunner.Result Run(string[] arguments, string data, params (string Name, string Value)[] environment)
    {
        var variables = new Dictionary<string, string?> { [FileOperations.KillAtVariable] = null, [FileOperations.LogVariable] = null };
        foreach (var (name, value) in environment) variables[name] = value;
        return ProgramRunner.Run([.. arguments, "--package", content.Package, "--data", data], environment: variables);
    }

    static bool EndsIn(ProgramRunner.Result run, string[] results) =>
        run.ExitCode == 0 && run.Output.Split('\n').Select(l => l.TrimEnd()).Any(results.Contains);
}
