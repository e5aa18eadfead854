using System.Diagnostics;

namespace Engine.Video;

/// <summary>
/// One ffmpeg or ffprobe child process: started from an argument list (no shell between), its
/// standard output read by the caller, the last lines of its error output kept for the message
/// when it fails. Dispose kills it when it still runs and reaps it.
/// </summary>
internal sealed class FfmpegProcess : IDisposable
{
    const int KeptErrorLines = 4;

    readonly Process _process;
    readonly Queue<string> _errorTail = new();
    int _disposed;

    FfmpegProcess(Process process)
    {
        _process = process;
        Id = process.Id;
    }

    public int Id { get; }

    /// <summary>The tool's standard output.</summary>
    public Stream Output => _process.StandardOutput.BaseStream;

    /// <summary>Starts the tool; throws <see cref="System.ComponentModel.Win32Exception"/> when it cannot run.</summary>
    public static FfmpegProcess Start(string tool, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var process = new Process { StartInfo = start };
        process.Start();
        var started = new FfmpegProcess(process);
        process.ErrorDataReceived += (_, line) => started.KeepErrorLine(line.Data);
        process.BeginErrorReadLine();
        return started;
    }

    /// <summary>Waits for the tool to end once its output is read, and gives its exit code.</summary>
    public int WaitForExit()
    {
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The last lines the tool wrote to its error output, joined.</summary>
    public string ErrorTail
    {
        get
        {
            lock (_errorTail) return string.Join(" | ", _errorTail);
        }
    }

    /// <summary>Ends the tool now if it runs; safe from any thread, any number of times.</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended on its own in between.
        }
    }

    void KeepErrorLine(string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        lock (_errorTail)
        {
            _errorTail.Enqueue(line.Trim());
            while (_errorTail.Count > KeptErrorLines) _errorTail.Dequeue();
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        Kill();
        // Waiting here reaps the child, so no finished decoder lingers as a zombie.
        try { _process.WaitForExit(); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
