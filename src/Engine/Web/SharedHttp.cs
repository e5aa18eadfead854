using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Engine.Web;

/// <summary>The one HTTP client of the process; every web request shares its connection pool.</summary>
public static class SharedHttp
{
    // NOTE: no automatic decompression: bodies are handed over exactly as the server sent them, and
    // an empty "Accept-Encoding" stays empty.
    public static readonly HttpClient Client = NewClient(TimeSpan.FromMinutes(5));

    /// <summary>
    /// A client whose connections carry one request each: for servers that close after every answer,
    /// and for a request sent once more after its pooled connection broke.
    /// </summary>
    internal static readonly HttpClient FreshConnections = NewClient(TimeSpan.Zero);

    // Origins ("http://host:port") that answered HTTP/1.0 without keep-alive: they close after each
    // answer, so a pooled connection to them is one they may already have closed.
    static readonly ConcurrentDictionary<string, bool> ClosingServers = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The client for <paramref name="uri"/>: fresh connections for a server known to close after each answer.</summary>
    internal static HttpClient For(Uri uri) => ClosingServers.ContainsKey(Origin(uri)) ? FreshConnections : Client;

    /// <summary>Notes a server that closes after each answer (HTTP/1.0 without "Connection: keep-alive").</summary>
    internal static void Answered(Uri uri, HttpResponseMessage response)
    {
        if (response.Version == HttpVersion.Version10 && !KeepsAlive(response.Headers.Connection)) ClosingServers.TryAdd(Origin(uri), true);
    }

    static bool KeepsAlive(HttpHeaderValueCollection<string> connection) =>
        connection.Any(option => string.Equals(option, "keep-alive", StringComparison.OrdinalIgnoreCase));

    static string Origin(Uri uri) => uri.GetLeftPart(UriPartial.Authority);

    /// <summary>
    /// The socket's receive buffer: a fast stream fills the kernel's default one between two reads
    /// of the worker, and the server then waits; the system's own limit caps it.
    /// </summary>
    internal const int ReceiveBufferBytes = 4 * 1024 * 1024;

    static HttpClient NewClient(TimeSpan connectionLifetime) => new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = connectionLifetime,
        ConnectTimeout = TimeSpan.FromSeconds(30),
        MaxConnectionsPerServer = 64,
        UseCookies = false,
        ConnectCallback = ConnectAsync,
    }, disposeHandler: false)
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    // The handler's own connect (every address of the name in turn, no Nagle), with the larger receive buffer.
    static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, ReceiveBufferSize = ReceiveBufferBytes };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
