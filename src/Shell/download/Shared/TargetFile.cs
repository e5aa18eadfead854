using Engine.App;
using Engine.Web;

namespace Shell.Download;

/// <summary>The steps every streamed download shares: a fresh output file, the GET it streams from, quiet release.</summary>
internal static class TargetFile
{
    /// <summary>Deletes a file at the path and opens a new one; a missing directory throws to the caller.</summary>
    public static FileStream CreateNew(string localFile)
    {
        FileOperations.Delete(localFile);
        FileOperations.Begin("create", localFile);
        return new FileStream(localFile, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    /// <summary>Opens an existing file for going on at <paramref name="offset"/>; bytes past it are cut off.</summary>
    public static FileStream OpenAt(string localFile, long offset)
    {
        FileOperations.Begin("reopen", localFile);
        var stream = new FileStream(localFile, FileMode.Open, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try
        {
            stream.SetLength(offset);
            stream.Position = offset;
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Sends a GET with an empty "Accept-Encoding" (and a "Range" when given, with an "If-Range"
    /// validator when given) into the receiver.
    /// </summary>
    public static WebRequest Send(string webUrl, StreamingReceiver receiver, string? range, string? ifRange = null)
    {
        var request = new WebRequest(webUrl);
        request.SetRequestHeader("Accept-Encoding", "");
        if (range is not null) request.SetRequestHeader("Range", range);
        if (ifRange is not null) request.SetRequestHeader("If-Range", ifRange);
        request.DisposeReceiverOnDispose = true;
        request.Receiver = receiver;
        request.IdleTimeoutSeconds = FileDownloadRequest.DefaultStallSeconds;
        return request.Send();
    }

    /// <summary>Gives the request the caller's stall time (its watchdog counts real time on the transfer's thread).</summary>
    public static void Watch(WebRequest request, float stallSeconds)
    {
        if (request.IdleTimeoutSeconds != stallSeconds) request.IdleTimeoutSeconds = stallSeconds;
    }

    public static void CloseQuietly(ref FileStream? stream)
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
    }

    public static void DisposeQuietly(ref WebRequest? request)
    {
        try { request?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        request = null;
    }
}
