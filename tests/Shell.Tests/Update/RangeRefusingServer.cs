/*
 * Accepts loopback connections in a background loop that the constructor starts, and hands each
 * one to its own task. That task reads the request head, maps the path to a file below the root,
 * picks the status, records the request and writes the answer. The request list is shared between
 * those tasks and the test's thread, so both sides lock it. Dispose ends the accept loop but does
 * not wait for answers still being written.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Update;

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 over a folder that answers plain GETs whole and refuses every
/// ranged one in the way <see cref="Refusal"/> names; one request per connection.
/// </summary>
public sealed class RangeRefusingServer : IDisposable
{
    public enum Refusal { NotSatisfiable, FromAnotherOffset, WithoutContentRange }

    readonly string _root;
    readonly Refusal _refusal;
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly List<(string Path, string? Range, int Status)> _requests = [];

    public RangeRefusingServer(string root, Refusal refusal)
    {
        _root = root;
        _refusal = refusal;
        // The port is asked for as 0 and assigned here, so BaseAddress can only be read after this
        // call.
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

    /// <summary>Every request so far: path without query, its Range header and the status answered.</summary>
    public IReadOnlyList<(string Path, string? Range, int Status)> Requests
    {
        // Copies under the lock, so a caller can enumerate the result while further requests are
        // being added.
        get { lock (_requests) return _requests.ToList(); }
    }

    async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener surfaces here as an exception, which
            // ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream);
            var lines = head.Split("\r\n");
            var target = lines[0].Split(' ')[1];
            var path = Uri.UnescapeDataString(target.Split('?')[0]);
            // Cuts the six characters of "Range:", so "Range: bytes=5-" gives "bytes=5-"; null
            // means no such header, and the file is sent whole.
            var range = lines.Skip(1).FirstOrDefault(l => l.StartsWith("Range:", StringComparison.OrdinalIgnoreCase))?[6..].Trim();
            var file = Path.Combine(_root, path.TrimStart('/'));
            byte[] body = File.Exists(file) ? await File.ReadAllBytesAsync(file) : [];
            var (status, extra) = !File.Exists(file) ? (404, "")
                : range is null ? (200, "")
                : _refusal switch
                {
                    Refusal.NotSatisfiable => (416, "Content-Range: bytes */" + body.Length + "\r\n"),
                    Refusal.FromAnotherOffset => (206, "Content-Range: bytes 0-" + (body.Length - 1) + "/" + body.Length + "\r\n"),
                    _ => (206, ""),
                };
            // Emptied only now, because the Content-Range values above need the file's real
            // length.
            if (status is 404 or 416) body = [];
            // Recorded before the answer is written, so a client that has its response also finds
            // its request in the list.
            lock (_requests) _requests.Add((path, range, status));
            var answer = "HTTP/1.1 " + status + " X\r\nContent-Length: " + body.Length + "\r\n" + extra + "Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
            await stream.WriteAsync(body);
        }
    }

    static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        // Reading single bytes stops right after the blank line; a closed connection ends the loop
        // too and leaves a partial head.
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
        return head.ToString();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
