/*
 * Listens to the log's message event from construction until disposal and keeps the text of error
 * entries in the order they arrive.
 */
using Engine.App;

namespace Engine.Tests.Content;

/// <summary>Collects the error lines logged while it is open.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> _errors = [];

    public LogCapture() => Log.MessageLogged += OnLogged;

    public IReadOnlyList<string> Errors => _errors;

    void OnLogged(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) _errors.Add(entry.Message);
    }

    /// <summary>
    /// Without this the static event would keep the capture alive and filling.
    /// </summary>
    public void Dispose() => Log.MessageLogged -= OnLogged;
}
