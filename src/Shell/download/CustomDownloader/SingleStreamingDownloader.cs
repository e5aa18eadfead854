using Shell.Download;

namespace CustomDownloader;

/// <summary>Writes the body of a streamed download to its file; the announced length replaces the caller's total.</summary>
public sealed class SingleStreamingDownloader(FileStream fileStream, byte[] buffer, long totalSize)
    : FileReceiver(fileStream, buffer, totalSize);
