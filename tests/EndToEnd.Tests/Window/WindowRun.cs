using System.Diagnostics;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests.Window;

/// <summary>The program in a window on an X display, running beside the test, with its log file read as it grows.</summary>
public sealed class WindowRun : IDisposable
{
    readonly Process _process;
    readonly Task<string> _output;
    readonly Task<string> _errors;

    public WindowRun(XvfbDisplay display, string logPath, IEnumerable<string> arguments)
    {
        LogPath = logPath;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        start.Environment["DISPLAY"] = display.Name;
        start.ArgumentList.Add(ProgramRunner.ProgramPath);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--log");
        start.ArgumentList.Add(logPath);
        _process = Process.Start(start)!;
        _output = _process.StandardOutput.ReadToEndAsync();
        _errors = _process.StandardError.ReadToEndAsync();
    }

    public string LogPath { get; }

    /// <summary>Whether the program has ended.</summary>
    public bool HasExited => _process.HasExited;

    public string LogText
    {
        get
        {
            if (!File.Exists(LogPath)) return "";
            using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
    }

    /// <summary>
    /// Waits until the log has a line matching <paramref name="pattern"/> after the first
    /// <paramref name="skip"/> matches, and returns it; fails naming the pattern after a generous bound.
    /// </summary>
    public Match WaitForLine(string pattern, int skip = 0, int boundSeconds = 60)
    {
        var regex = new Regex(pattern);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < boundSeconds)
        {
            var matches = regex.Matches(LogText);
            if (matches.Count > skip) return matches[skip];
            if (_process.HasExited) break;
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"no log line /{pattern}/ (after {skip}) within {boundSeconds} s; exited: {_process.HasExited}\n{LogText}");
    }

    /// <summary>Waits for the program to end by itself and gives its exit code and output.</summary>
    public (int ExitCode, string Output) WaitForExit(int boundSeconds = 60)
    {
        if (!_process.WaitForExit(boundSeconds * 1000)) throw new Xunit.Sdk.XunitException($"the program did not end within {boundSeconds} s\n{LogText}");
        return (_process.ExitCode, _output.Result + _errors.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}
