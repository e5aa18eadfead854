using System.Diagnostics;
using System.Globalization;

namespace TestSupport;

/// <summary>
/// A virtual X display of its own (Xvfb picks a free number and tells it), for window runs that a
/// test drives with real pointer events and photographs; stopped at the end.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    readonly Process _server;

    public XvfbDisplay(int width = 1600, int height = 1000) : this($"-screen 0 {width}x{height}x24")
    {
    }

    /// <summary>A display started with these server arguments ("-extension GLX -screen 0 1280x800x24").</summary>
    public XvfbDisplay(string serverArguments)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        foreach (var a in serverArguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is null)
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        Name = ":" + int.Parse(line.Result.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>The value of DISPLAY for programs on this display (":3").</summary>
    public string Name { get; }

    public void Dispose()
    {
        // Asked to stop, the server removes its lock file and socket; killed, it would leave them behind.
        if (!_server.HasExited) Process.Start("kill", ["-TERM", _server.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit(5000);
        if (!_server.WaitForExit(5000)) _server.Kill();
        _server.Dispose();
    }
}
