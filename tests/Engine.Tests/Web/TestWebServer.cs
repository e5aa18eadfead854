/*
 * Serves the web request tests over real HTTP from inside the test process. StartAsync builds the
 * app, maps the routes, starts listening and only then learns the address that BaseUrl holds.
 * Generated bodies come from BodyByte, which depends only on the absolute offset, so a test can
 * compute the expected bytes of a whole body or a range by itself. Registered files are shared
 * between the test thread and the request handlers, under a lock.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Web;

/// <summary>
/// A Kestrel server on 127.0.0.1 (port 0) with the answers the web request tests need: bodies of
/// a given size, statuses, ranges, a transfer that stalls, header echo, and registered files.
/// </summary>
public sealed class TestWebServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    TestWebServer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>Byte i of every generated body.</summary>
    public static byte BodyByte(long i) => (byte)(i * 31 + (i >> 11));

    public static async Task<TestWebServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so servers in parallel tests do not collide.
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new TestWebServer(app);
        server.MapRoutes();
        await app.StartAsync();
        // Urls holds the port actually chosen only after the start, so this can't move above
        // StartAsync.
        var address = app.Urls.First();
        server.BaseUrl = address.TrimEnd('/');
        return server;
    }

    public void AddFile(string name, byte[] bytes)
    {
        lock (_files) _files[name] = bytes;
    }

    /// <summary>
    /// Expected content for comparisons. The shifted term in BodyByte moves the pattern on by one
    /// every 2048 bytes: byte 0 is 0 and byte 2048 is 1. Swapped or repeated neighbouring blocks
    /// therefore show up.
    /// </summary>
    public static byte[] Body(long length)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++) bytes[i] = BodyByte(i);
        return bytes;
    }

    void MapRoutes()
    {
        _app.MapGet("/bytes/{length:long}", (HttpContext c, long length) => SendBodyAsync(c, length, announceLength: true));
        // With no Content-Length set, Kestrel sends an HTTP/1.1 body chunked, so the client can't
        // know its size in advance.
        _app.MapGet("/chunked/{length:long}", (HttpContext c, long length) => SendBodyAsync(c, length, announceLength: false));
        _app.MapGet("/status/{code:int}", async (HttpContext c, int code) =>
        {
            c.Response.StatusCode = code;
            await c.Response.WriteAsync($"status {code}");
        });
        _app.MapGet("/range/{length:long}", SendRangeAsync);
        _app.MapGet("/stall", async (HttpContext c) =>
        {
            // Sends a first block, then nothing until the client goes away.
            c.Response.ContentLength = 10_000_000;
            await c.Response.Body.WriteAsync(Body(100_000));
            // The flush pushes the first 100,000 bytes out before the endless wait, as tests
            // depend on receiving them.
            await c.Response.Body.FlushAsync();
            try { await Task.Delay(Timeout.Infinite, c.RequestAborted); }
            catch (OperationCanceledException) { }
        });
        // Brackets make an empty header visible: it comes back as "[]", while a header that was
        // not sent gives "absent".
        _app.MapGet("/echo-header/{name}", (HttpContext c, string name) =>
            c.Request.Headers.TryGetValue(name, out var v) ? $"[{v}]" : "absent");
        _app.MapGet("/files/{name}", async (HttpContext c, string name) =>
        {
            byte[]? bytes;
            // Only the lookup is locked; the write must stay outside, since C# allows no await
            // within a lock.
            lock (_files) _files.TryGetValue(name, out bytes);
            if (bytes is null)
            {
                c.Response.StatusCode = 404;
                return;
            }
            c.Response.ContentLength = bytes.Length;
            await c.Response.Body.WriteAsync(bytes);
        });
    }

    static async Task SendBodyAsync(HttpContext c, long length, bool announceLength)
    {
        if (announceLength) c.Response.ContentLength = length;
        c.Response.Headers["X-Test"] = "yes";
        await WriteBodyAsync(c, 0, length);
    }

    static async Task SendRangeAsync(HttpContext c, long length)
    {
        var range = c.Request.Headers.Range.ToString();
        if (!range.StartsWith("bytes=", StringComparison.Ordinal))
        {
            c.Response.ContentLength = length;
            await WriteBodyAsync(c, 0, length);
            return;
        }
        var parts = range["bytes=".Length..].Split('-');
        var start = long.Parse(parts[0]);
        // An open end means the last byte, and a given end is cut to it. For 5000 bytes,
        // "bytes=4000-" gives 4000 to 4999, a length of 1000. The start has to be present.
        var end = parts[1].Length == 0 ? length - 1 : Math.Min(long.Parse(parts[1]), length - 1);
        c.Response.StatusCode = 206;
        c.Response.Headers.ContentRange = $"bytes {start}-{end}/{length}";
        c.Response.ContentLength = end - start + 1;
        // The end of a range is inclusive, but WriteBodyAsync stops before its upper bound, hence
        // the plus one.
        await WriteBodyAsync(c, start, end + 1);
    }

    static async Task WriteBodyAsync(HttpContext c, long from, long to)
    {
        var chunk = new byte[64 * 1024];
        for (var offset = from; offset < to;)
        {
            // The last block may be shorter: 100,000 bytes go out as 65,536 and then 34,464. The
            // one buffer is refilled only after its write has finished.
            var count = (int)Math.Min(chunk.Length, to - offset);
            for (var i = 0; i < count; i++) chunk[i] = BodyByte(offset + i);
            await c.Response.Body.WriteAsync(chunk.AsMemory(0, count), c.RequestAborted);
            offset += count;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
