using System.Net;

namespace Engine.Web;

/// <summary>The one HTTP client of the process; every web request shares its connection pool.</summary>
public static class SharedHttp
{
    // NOTE: no automatic decompression: bodies are handed over exactly as the server sent them, and
    // an empty "Accept-Encoding" stays empty.
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        MaxConnectionsPerServer = 64,
        UseCookies = false,
    }, disposeHandler: false)
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
