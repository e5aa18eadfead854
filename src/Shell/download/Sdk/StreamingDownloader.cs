using Shell.Download;

/// <summary>
/// Writes the body of a game code's streamed download to its file; the announced length replaces the
/// caller's total for progress, and a body longer than the caller's positive total stops the transfer.
/// </summary>
public sealed class StreamingDownloader(FileStream fileStream, byte[] buffer, long totalSize)
    : FileReceiver(fileStream, buffer, totalSize, stopPastTotal: true);
