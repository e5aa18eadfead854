/*
 * Starts the program under dotnet, directly or inside xvfb-run, waits for its end and hands back
 * the exit code with both output streams.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the built program as a user would, in its own process.</summary>
public static class ProgramRunner
{
    /// <summary>The program's assembly, built next to the tests.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Desktop.dll");

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// A failing exit code is returned, not thrown; only a run past its time limit throws.
    /// </summary>
    public static Result Run(IEnumerable<string> arguments, bool underXvfb = false, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo(underXvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (underXvfb)
        {
            // Order matters: xvfb-run reads its own options first, and 'dotnet' begins the command
            // it runs. -a picks a free display number, so runs side by side do not clash.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1600x1000x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. Otherwise a full pipe would block it until
        // the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the program is not the direct child, so the whole tree has to be
            // killed.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"program did not finish within {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
