using Engine.Web;
using Shell.Download;

/// <summary>A transfer of the game code's download queue; the failure flag is read after the wait.</summary>
public abstract class BaseDownloader : QueuedTransfer;

/// <summary>A buffered GET of the game code's download queue: the whole body is kept in memory.</summary>
public sealed class SimpleDownload : BaseDownloader
{
    /// <summary>
    /// Sends a GET for <paramref name="url"/>, through <paramref name="gate"/> when given;
    /// <paramref name="onProgress"/> is accepted and never called.
    /// </summary>
    public SimpleDownload(string url, Action<float>? onProgress, ConnectionGate? gate = null) => _get = new BufferedGet(url, gate);

    /// <summary>A queue's GET whose body <paramref name="save"/> writes on the transfer's worker; its error text fails the transfer.</summary>
    internal SimpleDownload(string url, ConnectionGate? gate, Func<byte[], string?> save) => _get = new BufferedGet(url, gate, save);

    /// <summary>The received bytes once done.</summary>
    public byte[]? Data => Body;
}
