using Engine.Web;
using Shell.Download;

namespace CustomDownloader;

/// <summary>
/// Downloads one file with a GET, writing the body to disk block by block as it arrives. The
/// transfer starts in the constructor; only status 200 is a good answer.
/// </summary>
public sealed class SingleStreamingWebRequest : BaseCustomWebRequest
{
    /// <summary>Bytes of the receive buffer preallocated per request.</summary>
    public const int BufferSize = 256 * 1024;

    StreamingTransfer? _transfer;

    /// <summary>Replaces any file at <paramref name="localFile"/> and starts fetching <paramref name="webUrl"/> into it; <paramref name="totalSize"/> is 0 when unknown.</summary>
    public SingleStreamingWebRequest(string webUrl, string localFile, long totalSize = 0) =>
        _transfer = new StreamingTransfer(webUrl, localFile, BufferSize,
            (file, buffer) => new SingleStreamingDownloader(file, buffer, totalSize));

    /// <summary>
    /// Goes on with the bytes already at <paramref name="localFile"/> from <paramref name="resume"/>;
    /// a server that answers the whole file instead starts it over. <paramref name="accepted"/> reads
    /// the headers of an answer that was taken, on the transfer's worker.
    /// </summary>
    internal SingleStreamingWebRequest(string webUrl, string localFile, long totalSize, ResumePoint resume, Action<Func<string, string?>> accepted) =>
        _transfer = new StreamingTransfer(webUrl, localFile, BufferSize, resume,
            (file, buffer) => new ResumingReceiver(file, buffer, totalSize, resume) { Accepted = accepted });

    /// <summary>The body ran past the expected size and was stopped (read before <see cref="Dispose"/>).</summary>
    internal bool PassedExpectedSize => _transfer?.PassedExpectedSize == true;

    /// <summary>The server refused to go on from the partial bytes (read before <see cref="Dispose"/>).</summary>
    internal bool ResumeRefused => _transfer?.ResumeRefused == true;

    /// <summary>The answer's head once it arrived; null before sending or after <see cref="Dispose"/>.</summary>
    internal WebRequest? Answer => _transfer?.Request;

    /// <summary>Fraction of the body written; 0 while the length is unknown.</summary>
    public override float Progress => _transfer?.Progress ?? 0f;

    internal override long WrittenLength => _transfer?.WrittenLength ?? 0;

    public override bool keepWaiting => Poll(_transfer, static t => "SingleStreamingWebRequest fail:" + t.Url);

    /// <summary>Closes the file and releases the request; the file on disk, partial or whole, stays.</summary>
    public override void Dispose()
    {
        _transfer?.Dispose();
        _transfer = null;
    }
}
