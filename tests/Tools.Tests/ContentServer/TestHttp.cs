using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tools.Tests;

/// <summary>One HTTP client for all tests, as the shell has; and a raw socket client for paths HttpClient would tidy up.</summary>
public static class TestHttp
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        UseProxy = false,
    })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    public static async Task<HttpResponseMessage> SendAsync(HttpMethod method, Uri address, string? range = null)
    {
        using var request = new HttpRequestMessage(method, address);
        request.Headers.TryAddWithoutValidation("Accept-Encoding", "");
        if (range is not null) request.Headers.TryAddWithoutValidation("Range", range);
        return await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
    }

    /// <summary>Sends the request target exactly as given and returns the status and the whole answer text.</summary>
    public static async Task<(int Status, string Answer)> RawGetAsync(string baseAddress, string target)
    {
        var server = new Uri(baseAddress);
        using var tcp = new TcpClient();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await tcp.ConnectAsync(server.Host, server.Port, bound.Token);
        var stream = tcp.GetStream();
        var request = $"GET {target} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request), bound.Token);
        var answer = await new StreamReader(stream, Encoding.Latin1).ReadToEndAsync(bound.Token);
        return (int.Parse(answer.Split(' ')[1]), answer);
    }

    /// <summary>Reads a body until it ends or the connection fails; returns what arrived and whether it failed.</summary>
    public static async Task<(byte[] Received, bool Failed)> ReadUntilEndOrFailureAsync(HttpResponseMessage response)
    {
        var received = new MemoryStream();
        var stream = await response.Content.ReadAsStreamAsync();
        var buffer = new byte[4096];
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer)) > 0) received.Write(buffer, 0, read);
            return (received.ToArray(), false);
        }
        catch (IOException)
        {
            return (received.ToArray(), true);
        }
    }

    /// <summary>Waits for real I/O on the server side, under a generous bound.</summary>
    public static void Until(Func<bool> condition, string what)
    {
        var bound = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > bound) throw new TimeoutException("never happened: " + what);
            Thread.Sleep(5);
        }
    }
}
