using System.Diagnostics;

namespace EndToEnd.Tests.Update;

/// <summary>The program running one headless job in its own process, which a test may kill at a moment it picks.</summary>
public sealed class JobProcess : IDisposable
{
    readonly Process _process;
    readonly Task<string> _output;

    public JobProcess(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        start.ArgumentList.Add(ProgramRunner.ProgramPath);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        _output = _process.StandardOutput.ReadToEndAsync();
        _ = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// Polls <paramref name="moment"/> without pause and kills the process as soon as it holds.
    /// True when the process was killed, false when it ended by itself first.
    /// </summary>
    public bool KillWhen(Func<bool> moment, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!_process.HasExited && clock.Elapsed < limit)
        {
            bool now;
            try { now = moment(); }
            catch (IOException) { now = false; }
            if (!now) continue;
            try { _process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { return false; }
            _process.WaitForExit();
            return true;
        }
        if (_process.HasExited) return false;
        throw new TimeoutException("the job neither reached the moment nor ended within " + limit);
    }

    /// <summary>Waits for the end; returns the exit code and the output.</summary>
    public (int ExitCode, string Output) WaitForEnd(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) throw new TimeoutException("the job did not end within " + limit);
        return (_process.ExitCode, _output.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
