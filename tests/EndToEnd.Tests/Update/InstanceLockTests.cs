using ContentServer;

namespace EndToEnd.Tests.Update;

/// <summary>Two programs on one data directory: the second waits for the first (a job) or says that one runs (a window).</summary>
public sealed class InstanceLockTests : IDisposable
{
    readonly ContentTrees _trees = new();

    public void Dispose() => _trees.Dispose();

    [Fact]
    public void A_second_program_on_the_same_data_directory_waits_for_the_first_or_says_plainly_that_it_runs()
    {
        var sources = _trees.CopyOfSample("src");
        var shipped = _trees.Build(sources, "shipped");
        File.WriteAllText(Path.Combine(sources, "apps", "mainapp", "files", "texts", "news.txt"), "Something new\n");
        var published = _trees.Build(sources, "published");
        using var server = new ContentServerHost(new ContentServerOptions { ControlEnabled = false });
        var address = server.Start(Path.Combine(published, "server"));
        // The first job holds on to its one changed file long enough for two programs to start beside it.
        server.SetFault(new FaultRule { Prefix = "/android/test/1/mainapp/texts/news.txt", DelayMs = 15_000 });
        var data = Path.Combine(_trees.Root, "device");
        string[] update = ["--run", "update", "--package", Path.Combine(shipped, "package"), "--data", data, "--server", address];

        using var first = new JobProcess(update);
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Any(r => r.Path == "/android/test/1/mainapp/texts/news.txt"), TimeSpan.FromSeconds(60)),
            "the first job never asked for its changed file");
        var window = ProgramRunner.Run(["--data", data, "--frames", "5"], underXvfb: true);
        var second = ProgramRunner.Run(update);
        var (firstExit, firstOutput) = first.WaitForEnd(TimeSpan.FromSeconds(90));

        Assert.Equal(1, window.ExitCode);
        Assert.Contains("another instance of the shell is running on the data directory " + data, window.Errors);
        Assert.Equal((0, 0), (firstExit, second.ExitCode));
        Assert.Contains("result: OnComplete mainapp", firstOutput);
        Assert.Contains("another instance of the shell is using the data directory " + data + "; waiting for it to end", second.Errors);
        // It ran only after the first had installed everything.
        Assert.Contains("result: OnNoUpdate mainapp", second.Output);
    }
}
