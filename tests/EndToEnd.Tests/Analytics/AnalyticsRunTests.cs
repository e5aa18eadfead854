/*
 * Launches the real program headless as an Android device against a content server hosted by the
 * test, and checks which requests and analytics events come out of it. The constructor starts the
 * server before it prepares the package, because the package's deployment settings must carry that
 * server's address. Every launch is a new process, but the launches of one test share the data and
 * cache folders, so what one run leaves on disk is what the next one starts from. Dispose stops
 * the server and then removes the test's folder.
 */
using System.Text.Json.Nodes;
using ContentBuilder;
using ContentServer;

namespace EndToEnd.Tests.Analytics;

/// <summary>Headless Android runs of the program send their events to the journal and the collector.</summary>
public sealed class AnalyticsRunTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-analytics-" + Guid.NewGuid().ToString("N"));
    readonly ContentServerHost _server;
    readonly string _address;
    readonly string _package;

    public AnalyticsRunTests()
    {
        var build = ContentSources.Build;
        _server = new ContentServerHost(new ContentServerOptions { CollectorFolder = Path.Combine(_root, "collector") });
        _address = _server.Start(ContentBuild.ServerFolder(build));

        // The operator's package, with the collector of this test's server in its deployment settings.
        _package = Path.Combine(_root, "package");
        // The build is shared by the whole test run, so the settings are edited in a copy; editing
        // them in place would leave other tests with this server's address.
        CopyDirectory(ContentBuild.PackageFolder(build), _package);
        var deploymentPath = Path.Combine(_package, "deployment.json");
        var deployment = JsonNode.Parse(File.ReadAllText(deploymentPath))!.AsObject();
        // The address is joined as it stands, so it has to end in a slash.
        deployment["collectorUrl"] = _address + "collect";
        File.WriteAllText(deploymentPath, deployment.ToJsonString());
    }

    string Data => Path.Combine(_root, "data");
    string Journal => Path.Combine(Data, "analytics", "events.jsonl");

    ProgramRunner.Result Run(params string[] extra) => ProgramRunner.Run(
        ["--headless", "--platform", "android", "--package", _package, "--server", _address, "--data", Data, "--cache", Path.Combine(_root, "cache"), .. extra]);

    /// <summary>Damages an installed file, so the next update has something to fetch.</summary>
    void DamageInstalledFile() => File.WriteAllText(Path.Combine(Data, "mainapp", "texts", "title.txt"), "damaged");

    /// <summary>
    /// Blank lines are skipped because they are not JSON and would throw. Order and repeats are
    /// kept, so callers can count an event.
    /// </summary>
    static List<string> EventNames(IEnumerable<string> lines) =>
        lines.Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!["name"]!.GetValue<string>()).ToList();

    [Fact]
    public void Update_events_reach_the_journal_and_the_collector_and_wait_out_a_collector_that_is_down()
    {
        // Installs the main app into the empty data folder; without this run there would be no
        // file to damage.
        var first = Run("--run", "update");
        Assert.True(first.ExitCode == 0, first.Output + first.Errors);

        DamageInstalledFile();
        var updated = Run("--run", "update");
        Assert.Contains("result: OnComplete mainapp", updated.Output);
        var journal = EventNames(File.ReadAllLines(Journal));
        Assert.Contains("update_start", journal);
        Assert.Contains("update_completed", journal);
        var line = File.ReadAllLines(Journal).First(l => l.Contains("\"update_start\""));
        var parsed = JsonNode.Parse(line)!;
        // The bound needs a time in Unix milliseconds: one in seconds has ten digits and would
        // fail.
        Assert.True(parsed["time"]!.GetValue<long>() > 1_700_000_000_000);
        Assert.Equal("mainapp", parsed["params"]!["sub_app_id"]!.GetValue<string>());

        // The collector goes down: the next update's events stay on the device.
        _server.SetFault(FaultRule.CollectorDown);
        DamageInstalledFile();
        Assert.Contains("result: OnComplete mainapp", Run("--run", "update").Output);
        // Baseline taken while the collector is down. Had the fault held nothing back, this count
        // would already equal the final one and the strict comparison at the end would fail.
        var before = EventNames(_server.CollectedEvents).Count(n => n == "update_start");

        // It comes back: a later run sends what was kept.
        _server.ClearFaults();
        Run("--frames", "3000");
        var collected = EventNames(_server.CollectedEvents);
        // Both sides are read after the last run, so equality means that no start event was lost
        // or delivered twice.
        Assert.Equal(EventNames(File.ReadAllLines(Journal)).Count(n => n == "update_start"), collected.Count(n => n == "update_start"));
        Assert.True(collected.Count(n => n == "update_start") > before, "the kept batch did not arrive");
    }

    [Fact]
    public void With_a_given_server_the_sdk_document_and_the_ads_come_from_it()
    {
        // The operator's deployment names no configuration or ad host: the given server serves both.
        var result = Run("--frames", "900");

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        var paths = _server.Requests.Select(r => r.Path).ToList();
        Assert.Contains(paths, p => p.StartsWith("/sdk/", StringComparison.Ordinal) && p.EndsWith(".json", StringComparison.Ordinal));
        Assert.Contains(paths, p => p.StartsWith("/ads/", StringComparison.Ordinal));
        // The request list shows only what reached this server, so a use of the other host has to
        // be looked for in the output.
        Assert.DoesNotContain("config.zvq.com", result.Output);
    }

    static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders: the loop above then creates nothing, and
        // File.Copy does not create folders.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    public void Dispose()
    {
        _server.Dispose();
        // Setting KEEP_E2E keeps the folder for inspection. A file still in use must not fail a
        // test that passed.
        if (Environment.GetEnvironmentVariable("KEEP_E2E") is null) try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
