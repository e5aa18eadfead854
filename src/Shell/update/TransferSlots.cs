using CustomDownloader;
using Engine.App;
using Engine.Web;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Update;

/// <summary>
/// What a downloader has in flight, and the server it chose, so a cancel can reach every transfer:
/// the request of probes, lists and meta files, and the streaming download of an archive.
/// </summary>
internal sealed class TransferSlots(bool clearsAfterUse, Func<bool> debug)
{
    /// <summary>The server chosen by the last successful probe.</summary>
    public ConfigUrls Server = new();

    public WebRequest? Request;
    public BaseCustomWebRequest? Streaming;

    /// <summary>The unpack running on a worker for this downloader, if any.</summary>
    public UnzipJob? Unzip;

    /// <summary>A new unpack that a cancel of this downloader stops.</summary>
    public UnzipJob NewUnzip() => Unzip = new UnzipJob();

    /// <summary>Expected size of the archive being downloaded, from its meta file; 0 when unknown.</summary>
    public int TotalSize;

    /// <summary>Seconds without a received byte before any request of the job fails.</summary>
    public float StallSeconds = Shell.Download.FileDownloadRequest.DefaultStallSeconds;

    /// <summary>Sends the GET of a small text body (list, version or meta file) under the job's stall time.</summary>
    public WebRequest SendText(string address) => TextRequest.Send(address, StallSeconds);

    /// <summary>Body of the last meta file.</summary>
    public string ZipMeta = "";

    /// <summary>Whether the request fields are cleared once a transfer is done with them.</summary>
    public bool ClearsAfterUse => clearsAfterUse;

    public void Info(string message)
    {
        if (debug()) Log.Info(message);
    }

    /// <summary>Stops both transfers and the unpack in flight; an error while disposing is logged and otherwise ignored.</summary>
    public void Cancel()
    {
        Unzip?.Cancel();
        Unzip = null;
        if (Streaming is not null)
        {
            try { Streaming.Dispose(); }
            catch (Exception e) { Log.Error("_customReq error : " + e.Message); }
            Streaming = null;
        }
        if (Request is not null)
        {
            try
            {
                Request.Abort();
                Request.Dispose();
            }
            catch (Exception e) { Log.Error("_request error : " + e.Message); }
            Request = null;
        }
    }
}
