/*
 * Subscribes to the static Log.MessageLogged event from construction until Dispose, so lines
 * logged earlier or later are not collected.
 */
using Engine.App;

namespace Shell.Tests;

/// <summary>Collects the lines logged while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> _entries = [];

    public LogCapture() => Log.MessageLogged += OnLogged;

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a copy made under the lock, so a caller can enumerate it while another thread is
        // still logging.
        get { lock (_entries) return _entries.ToList(); }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Infos => Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    public void Dispose() => Log.MessageLogged -= OnLogged;

    void OnLogged(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }
}
