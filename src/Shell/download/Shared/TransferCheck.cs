using Engine.Web;

namespace Shell.Download;

/// <summary>Reads a request's state as a download sees it: failed (and why), or not (yet).</summary>
internal static class TransferCheck
{
    /// <summary>Why the transfer failed, or null while it runs or once it ended well.</summary>
    public static string? FailureOf(WebRequest request, FileReceiver receiver, Func<long, bool> goodStatus, bool abortIsFailure = true)
    {
        if (request.IsConnectionError && (abortIsFailure || request.Error != WebRequest.AbortedError))
            return request.Error ?? "connection error";
        if (request.StatusCode >= 1 && !goodStatus(request.StatusCode)) return "status " + request.StatusCode;
        if (receiver.WriteError is { } write) return "file write failed: " + write.Message;
        if (receiver.PassedExpectedSize) return "the body passed its expected size";
        // NOTE: a body cut short without a connection error (the receiver stopped it) is no success either.
        if (request.IsDone && request.Result is not (WebResult.Success or WebResult.ConnectionError))
            return request.Error ?? request.Result.ToString();
        return null;
    }
}
