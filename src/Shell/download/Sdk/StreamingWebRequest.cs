using System.Globalization;
using Shell.Download;

/// <summary>
/// Downloads one file for game code with a GET, writing the body to disk block by block as it
/// arrives. The transfer starts in the constructor; only status 200 is a good answer.
/// </summary>
public sealed class StreamingWebRequest : BaseWebRequest
{
    /// <summary>Bytes of the receive buffer preallocated per request.</summary>
    public const int BufferSize = 256 * 1024;

    StreamingTransfer? _transfer;

    /// <summary>Replaces any file at <paramref name="localFile"/> and starts fetching <paramref name="webUrl"/> into it; <paramref name="totalSize"/> is 0 when unknown.</summary>
    public StreamingWebRequest(string webUrl, string localFile, long totalSize = 0) =>
        _transfer = new StreamingTransfer(webUrl, localFile, BufferSize,
            (file, buffer) => new StreamingDownloader(file, buffer, totalSize));

    /// <summary>Fraction of the body written; 0 while the length is unknown.</summary>
    public override float Progress => _transfer?.Progress ?? 0f;

    internal override long WrittenLength => _transfer?.WrittenLength ?? 0;

    public override bool keepWaiting =>
        Poll(_transfer, static t => "SingleStreamingWebRequest:" + t.StatusCode.ToString(CultureInfo.InvariantCulture));

    /// <summary>Closes the file and releases the request; the file on disk, partial or whole, stays.</summary>
    public override void Dispose()
    {
        _transfer?.Dispose();
        _transfer = null;
    }
}
