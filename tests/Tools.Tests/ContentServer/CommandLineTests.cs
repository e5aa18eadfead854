/*
 * Checks the content server at two levels. The first two tests call the argument parser in-process
 * and look at the parsed line and the reported problem. The other two start the built
 * ContentServer.dll as a child process on a temporary tree and wait for its "listening:" line
 * before going on. They then end it in two ways, by SIGTERM and by the death of another process,
 * and expect exit code 0 both times.
 */
using System.Diagnostics;
using ContentServer;

namespace Tools.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// A null error marks arguments that must be accepted, and each of those rows names the root
    /// "tree", which the test relies on. The port rows sit on the edge of the range: 65535 passes,
    /// 65536 and -1 are refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--root", "tree" }, null)]
    [InlineData(new[] { "--root", "tree", "--port", "65535", "--collect", "out", "--no-control" }, null)]
    [InlineData(new string[0], "--root DIR is required")]
    [InlineData(new[] { "--root" }, "Required argument missing for option: '--root'")]
    [InlineData(new[] { "--root=tree", "--port=8081" }, null)]
    [InlineData(new[] { "--root", "tree", "--port", "65536" }, "--port needs a number")]
    [InlineData(new[] { "--root", "tree", "--port", "-1" }, "--port needs a number")]
    [InlineData(new[] { "--root", "tree", "--port" }, "Required argument missing for option: '--port'")]
    [InlineData(new[] { "--root", "tree", "--verbose" }, "Unrecognized command or argument '--verbose'")]
    [InlineData(new[] { "--root", "tree", "--exit-with", "1234" }, null)]
    [InlineData(new[] { "--root", "tree", "--exit-with", "me" }, "Cannot parse argument 'me'")]
    public void Arguments_are_read_or_refused_with_a_reason(string[] args, string? error)
    {
        var line = CommandLine.Parse(args, out var problem);

        if (error is null)
        {
            Assert.Null(problem);
            Assert.Equal("tree", line.Root);
        }
        else
        {
            // Only the start of the message is compared, so a reason may go on with further text
            // without breaking a row.
            Assert.StartsWith(error, problem);
        }
    }

    [Fact]
    public void All_settings_reach_the_parsed_line()
    {
        // The root comes last here and first in the expected value, so the result must not depend
        // on the order of the options.
        var line = CommandLine.Parse(["--port", "8081", "--collect", "out", "--no-control", "--root", "tree"], out var problem);

        Assert.Null(problem);
        Assert.Equal(new CommandLine("tree", 8081, "out", ControlEnabled: false, Help: false), line);
    }

    [Fact]
    public async Task The_program_prints_its_address_serves_the_tree_and_stops_on_SIGTERM()
    {
        using var tree = new ServedTree();
        var program = Path.Combine(AppContext.BaseDirectory, "ContentServer.dll");
        // Port 0 lets the system choose a free port, so parallel runs cannot collide; the real
        // number is known only from the printed address.
        using var process = Process.Start(new ProcessStartInfo("dotnet", [program, "--root", tree.Root, "--port", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            var first = await process.StandardOutput.ReadLineAsync(bound.Token);
            Assert.StartsWith("listening: http://127.0.0.1:", first);
            var address = first!["listening: ".Length..];

            var body = await TestHttp.Client.GetByteArrayAsync(new Uri(new Uri(address), ServedTree.FilePath), bound.Token);
            Assert.Equal(ServedTree.FileBytes, body);

            // Process.Kill would send SIGKILL on Unix, which no program can handle, so the kill
            // command delivers SIGTERM instead.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()])) await kill.WaitForExitAsync(bound.Token);
            await process.WaitForExitAsync(bound.Token);
            // Zero shows that the program handled the signal; dying from it would be reported as
            // 128 + 15 = 143.
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // Disposing a Process only releases the handle, so a failed assertion would otherwise
            // leave the server running.
            if (!process.HasExited) process.Kill();
        }
    }

    [Fact]
    public async Task The_program_stops_by_itself_when_the_process_it_serves_for_is_gone()
    {
        using var tree = new ServedTree();
        // A process whose end the test controls; its 300 seconds outlast the 60-second bound, so
        // it cannot end by itself during the test.
        using var owner = Process.Start("sleep", ["300"]);
        var program = Path.Combine(AppContext.BaseDirectory, "ContentServer.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [program, "--root", tree.Root, "--exit-with", owner.Id.ToString()])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            Assert.StartsWith("listening: http://127.0.0.1:", await process.StandardOutput.ReadLineAsync(bound.Token));
            // Without this check, a server that quits right after starting would pass as one that
            // noticed its owner's end.
            Assert.False(process.HasExited);

            owner.Kill();
            await process.WaitForExitAsync(bound.Token);
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!owner.HasExited) owner.Kill();
            if (!process.HasExited) process.Kill();
        }
    }
}
