namespace ContentServer;

/// <summary>Settings of a <see cref="ContentServerHost"/>, fixed when it is made.</summary>
public sealed record ContentServerOptions
{
    /// <summary>Folder that receives "collected.jsonl"; null keeps collected events in memory only.</summary>
    public string? CollectorFolder { get; init; }

    /// <summary>Whether "/_control/" answers; an embedded server for players can switch it off.</summary>
    public bool ControlEnabled { get; init; } = true;

    /// <summary>Clock of the delay fault; tests pass a fake clock and advance it.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Write the web server's warnings and errors to the console (the command line does).</summary>
    public bool ConsoleLog { get; init; }
}
