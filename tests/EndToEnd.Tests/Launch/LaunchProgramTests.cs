/*
 * Starts the program headless until the main page scene opens, then checks the exit code, the log
 * and the analytics journal. Start runs the program once and returns its log text with the process
 * result, and LaunchEvents turns the journal into short comparable strings. Starts within one test
 * share a data directory, so a second start sees the first one's extracted files and adds to the
 * same journal. Each start writes its own log, named by the caller.
 */
using System.Text.Json;

namespace EndToEnd.Tests.Launch;

/// <summary>The program from a new data directory to the main page, with the embedded server and offline.</summary>
public sealed class LaunchProgramTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-launch-" + Guid.NewGuid().ToString("N"));

    string Data => Path.Combine(_root, "data");

    (string Log, ProgramRunner.Result Result) Start(bool offline, string name)
    {
        // A separate log for each start lets the second be searched for "CopyFile:" without
        // finding the first start's lines.
        var log = Path.Combine(_root, name + ".log");
        string[] args = ["--data", Data, "--cache", Path.Combine(_root, "cache"), .. ContentSources.Arguments,
            "--headless", "--seconds", "120", "--exit-on-scene", "MainApp_MainPage", "--log", log];
        var result = ProgramRunner.Run(offline ? [.. args, "--offline"] : args);
        // A run that ends before writing its log gives an empty string, so the caller's exit code
        // check can report the program's output instead of a missing file exception.
        return (File.Exists(log) ? File.ReadAllText(log) : "", result);
    }

    /// <summary>The journal's events as "name(k=v,...)" for the launch's own events, in order.</summary>
    List<string> LaunchEvents()
    {
        string[] launch = ["unzip_finish", "resource_loading_finish", "home_loading_finish"];
        var events = new List<string>();
        // The journal holds one JSON object per line and also has events outside the launch, which
        // the name filter drops.
        foreach (var line in File.ReadAllLines(Path.Combine(Data, "analytics", "events.jsonl")))
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            var name = root.GetProperty("name").GetString()!;
            if (!launch.Contains(name)) continue;
            // time_spent differs from run to run, so it is left out. The other parameters keep
            // their written order, which makes that order part of the expectation: unzip=success,
            // then api_network_status=unavailable, gives
            // "resource_loading_finish(unzip=success,api_network_status=unavailable)".
            var parameters = root.GetProperty("params").EnumerateObject().Where(p => p.Name != "time_spent").Select(p => p.Name + "=" + p.Value.GetString());
            events.Add(name + "(" + string.Join(",", parameters) + ")");
        }
        return events;
    }

    [Theory]
    // The servers hold newer main-app files than the package: the first online start fetches them.
    [InlineData(false, "resource_loading_finish(unzip=success,api_network_status=available,mainapptxt=success,need_update=yes,update_status=success)")]
    [InlineData(true, "resource_loading_finish(unzip=success,api_network_status=unavailable)")]
    public void A_new_data_directory_reaches_the_main_page_and_a_second_start_skips_extraction(bool offline, string finish)
    {
        var (log, result) = Start(offline, "first");
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        Assert.Contains("scene MainApp_MainPage opened", log);
        Assert.Contains("MainPage>>> game-code module running", log);
        Assert.Contains("CopyFile:", log);
        // Error level is for errors: the screen size is information.
        Assert.Contains("[info] x --- ", log);
        Assert.DoesNotContain("[error] x --- ", log);
        // Compares in both directions: the line must be present offline and absent online.
        Assert.Equal(offline, log.Contains("offline: no content server", StringComparison.Ordinal));
        Assert.Equal(["unzip_finish()", finish, "home_loading_finish()"], LaunchEvents());

        var (again, second) = Start(offline, "second");
        Assert.True(second.ExitCode == 0, second.Output + second.Errors);
        Assert.Contains("scene MainApp_MainPage opened", again);
        Assert.DoesNotContain("CopyFile:", again);
        // The journal is never cleared between the starts, so three launch events from each make
        // six.
        Assert.Equal(6, LaunchEvents().Count);
    }

    [Fact]
    public void A_journal_on_a_full_disk_does_not_keep_the_launch_from_the_main_page()
    {
        var journal = Path.Combine(Data, "analytics", "events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(journal)!);
        // On Linux /dev/full can be opened, but writes to it fail with "no space left", which
        // imitates a full disk without filling one. The folder has to exist before the link can be
        // made in it.
        File.CreateSymbolicLink(journal, "/dev/full");

        var (log, result) = Start(offline: false, "full");

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        Assert.Contains("scene MainApp_MainPage opened", log);
        // Exactly one line may report the failure, however many events the launch tries to write.
        Assert.Single(log.Split('\n'), l => l.Contains("journal cannot be written"));
        Assert.DoesNotContain("IOException", log);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
