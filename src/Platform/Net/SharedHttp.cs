namespace Platform.Net;

/// <summary>
/// The one HTTP client of the platform services: a single handler for the whole process, so
/// connections are pooled and no socket is left behind per request.
/// </summary>
public static class SharedHttp
{
    static readonly Lazy<HttpClient> Lazy = new(Create);

    /// <summary>The shared client; callers set time-outs per request with a cancellation token.</summary>
    public static HttpClient Client => Lazy.Value;

    static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
