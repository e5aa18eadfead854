using System.Net;
using System.Text;
using Engine.Web;

namespace Platform.Analytics;

internal enum UplinkResult
{
    /// <summary>The collector took the batch.</summary>
    Delivered,
    /// <summary>The collector will never take this batch (a client error); sending it again is pointless.</summary>
    Refused,
    /// <summary>Not delivered this time (no connection, time-out, server error); the batch stays.</summary>
    Failed,
}

/// <summary>Sends one batch of journal lines to the collector as a JSON-lines POST.</summary>
internal static class CollectorUplink
{
    static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(15);

    public static async Task<UplinkResult> SendAsync(Uri collector, IReadOnlyList<string> lines)
    {
        using var timeout = new CancellationTokenSource(TimeOut);
        using var body = new StringContent(string.Join('\n', lines) + "\n", Encoding.UTF8, "application/x-ndjson");
        try
        {
            using var response = await SharedHttp.Client.PostAsync(collector, body, timeout.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return UplinkResult.Delivered;
            var status = (int)response.StatusCode;
            var retryable = status >= 500 || response.StatusCode is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests;
            return retryable ? UplinkResult.Failed : UplinkResult.Refused;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return UplinkResult.Failed;
        }
    }
}
