using Engine.App;

namespace TestSupport;

/// <summary>
/// Collects the lines logged while it is open. Lines arrive on whichever thread logged them
/// (workers, download threads), so every read takes a snapshot under the lock.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> _entries = [];

    public LogCapture() => Log.MessageLogged += OnLogged;

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);
    public IReadOnlyList<string> Warnings => Messages(LogLevel.Warning);
    public IReadOnlyList<string> Infos => Messages(LogLevel.Info);

    public void Dispose() => Log.MessageLogged -= OnLogged;

    IReadOnlyList<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    void OnLogged(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }
}
