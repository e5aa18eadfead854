namespace Shell.Download;

/// <summary>One file for a download queue: where to fetch it, where to write it, and what to call after. Compared by identity.</summary>
public abstract class FileAsset<TSelf> where TSelf : FileAsset<TSelf>
{
    readonly string _localFile;
    readonly string _webUrl;

    protected FileAsset(string webUrl, string localFile)
    {
        _webUrl = webUrl;
        _localFile = localFile;
    }

    /// <summary>Full path the file is written to.</summary>
    public string LocalFile => _localFile;

    /// <summary>Address the file is fetched from.</summary>
    public string WebUrl => _webUrl;

    /// <summary>Called after the file was handled successfully.</summary>
    public Action<TSelf>? onComplete;

    /// <summary>Called when the transfer failed.</summary>
    public Action? onError;

    /// <summary>
    /// The file is a staged copy that its caller checks and flushes to disk itself before it counts
    /// (the content update's copies: one flush for the whole group instead of one per file).
    /// The copy is written once under its own name, without a temporary one: the caller's check
    /// rejects a copy cut short.
    /// </summary>
    internal bool FlushedByCaller { get; init; }

    /// <summary>MD5 (lower-case hexadecimal) of the bytes written for a staged copy; null until written (on the transfer's worker, before it ends).</summary>
    internal string? WrittenDigest { get; set; }
}
