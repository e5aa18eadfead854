using System.Diagnostics;

namespace TestSupport;

/// <summary>Runs the built program as a user would, in its own process (the program is built next to the tests that reference it).</summary>
public static class ProgramRunner
{
    /// <summary>The program's assembly, built next to the tests.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Desktop.dll");

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The content builder's assembly, built next to the tests.</summary>
    public static string ContentBuilderPath => Path.Combine(AppContext.BaseDirectory, "ContentBuilder.dll");

    /// <summary>
    /// Runs <paramref name="program"/> (the shell by default) to its end. <paramref name="environment"/>
    /// sets variables for the child; a null value removes one.
    /// </summary>
    public static Result Run(IEnumerable<string> arguments, bool underXvfb = false, int timeoutSeconds = 120,
        string? program = null, IReadOnlyDictionary<string, string?>? environment = null, string xvfbServer = "-screen 0 1600x1000x24")
    {
        // A display of the run's own: xvfb-run -a races other runs started at the same moment for a number.
        using var display = underXvfb ? new XvfbDisplay(xvfbServer) : null;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        if (display is not null) start.Environment["DISPLAY"] = display.Name;
        start.ArgumentList.Add(program ?? ProgramPath);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // The run's last words tell a slow machine from a hang.
            var said = (output.Result + errors.Result).TrimEnd();
            throw new TimeoutException($"program did not finish within {timeoutSeconds} s; its output ended:\n{said[Math.Max(0, said.Length - 2000)..]}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
