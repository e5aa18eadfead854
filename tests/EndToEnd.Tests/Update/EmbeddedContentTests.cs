/*
 * Runs the program twice with the same arguments, giving it sources through --content but no
 * --server or --package, and reads from its output whether it built the content, served it from a
 * loopback address and then reused that build.
 */
namespace EndToEnd.Tests.Update;

public sealed class EmbeddedContentTests : IDisposable
{
    readonly ContentTrees _trees = new();

    public void Dispose() => _trees.Dispose();

    [Fact]
    public void Without_servers_or_package_the_program_builds_the_sample_once_and_serves_it_itself()
    {
        var device = Path.Combine(_trees.Root, "device");
        string[] arguments = ["--run", "install", "puzzle", "--data", Path.Combine(device, "data"), "--content", ContentTrees.SampleSources];

        var first = ProgramRunner.Run(arguments);
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("result: OnComplete puzzle", first.Output);
        Assert.Contains("content built into", first.Output);
        Assert.Contains("CheckURL:http://127.0.0.1:", first.Output);
        Assert.True(File.Exists(Path.Combine(device, "data", "puzzle.txt")));

        // The arguments and data folder are unchanged, so only what the first process left on disk
        // can make the build current.
        var second = ProgramRunner.Run(arguments);
        Assert.Equal(0, second.ExitCode);
        Assert.Contains("content build is current", second.Output);
    }
}
