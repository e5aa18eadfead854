/*
 * Listens on loopback and answers each GET either plainly or with the fault of the matching rule,
 * which a FaultAnswer plays. Start launches the accept loop, and each connection gets its own
 * task: read the head, choose a rule, log the request, wait while answers are held, look up the
 * body, write. These tasks share the rules, their counts and the hold under the lock on _rules;
 * the request log has its own lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace FaultServer;

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 that answers GETs from <c>content</c> (path without the
/// leading "/" to bytes, null for 404), one answer per connection, and plays the byte-level faults
/// of <see cref="WireFault"/> on the paths a rule names.
/// </summary>
public sealed class FaultServerHost : IDisposable
{
    readonly Func<string, byte[]?> _content;
    readonly CancellationTokenSource _stop = new();
    readonly List<WireRule> _rules = [];
    /// <summary>
    /// Matches counted per rule, skipped ones included. The key is a record compared by value, so
    /// setting an equal rule again continues the old count.
    /// </summary>
    readonly Dictionary<WireRule, int> _used = [];
    readonly List<FaultRequest> _requests = [];
    TcpListener? _listener;
    TaskCompletionSource? _hold;

    public FaultServerHost(Func<string, byte[]?> content) => _content = content;

    /// <summary>A server of the files below <paramref name="root"/>; a path that would leave it answers 404.</summary>
    public static FaultServerHost ForFolder(string root)
    {
        var full = Path.GetFullPath(root);
        return new FaultServerHost(path =>
        {
            var file = Path.GetFullPath(Path.Combine(full, path));
            // GetFullPath has already resolved any ".."; the added separator keeps a sibling such
            // as "/srv/database" from passing for the root "/srv/data".
            if (!file.StartsWith(full + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file)) return null;
            return File.ReadAllBytes(file);
        });
    }

    /// <summary>"http://127.0.0.1:PORT/" once started.</summary>
    public string BaseAddress { get; private set; } = "";

    public IReadOnlyList<FaultRequest> Requests
    {
        // The list is a copy, but its FaultRequest objects are the live ones and keep changing
        // while answers run.
        get { lock (_requests) return [.. _requests]; }
    }

    /// <summary>Starts listening (port 0 picks a free one) and returns the base address.</summary>
    public string Start(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // Read back after Start, because port 0 only becomes a real number once the socket is
        // bound.
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptAsync);
        return BaseAddress;
    }

    public string Url(string path) => BaseAddress + path.TrimStart('/');

    /// <summary>Sets a rule, replacing one of the same prefix.</summary>
    public void SetFault(WireRule rule)
    {
        lock (_rules)
        {
            _rules.RemoveAll(r => r.Prefix == rule.Prefix);
            _rules.Add(rule);
        }
    }

    public void ClearFaults()
    {
        lock (_rules) _rules.Clear();
    }

    /// <summary>Answers wait before their head until <see cref="Release"/>, so several can be let go at once.</summary>
    public void Hold()
    {
        // A second Hold keeps the current source, so one Release frees every waiter; asynchronous
        // continuations keep their work out of the Release call.
        lock (_rules) _hold ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Lets every held answer go.</summary>
    public void Release()
    {
        TaskCompletionSource? held;
        lock (_rules)
        {
            held = _hold;
            _hold = null;
        }
        held?.TrySetResult();
    }

    /// <summary>
    /// Tries the longest prefix first and passes over a used-up rule, so a shorter one can apply.
    /// With SkipFirst 1 and Times 2, request 1 (used 0) is answered well, requests 2 and 3 meet the
    /// fault, and request 4 (used 3) falls through. Times 0 never runs out.
    /// </summary>
    WireRule RuleFor(string path)
    {
        lock (_rules)
        {
            foreach (var rule in _rules.Where(r => r.Matches(path)).OrderByDescending(r => r.Prefix.Length))
            {
                var used = _used.GetValueOrDefault(rule);
                if (rule.Times > 0 && used >= rule.SkipFirst + rule.Times) continue;
                _used[rule] = used + 1;
                return used < rule.SkipFirst ? new WireRule(rule.Prefix, WireFault.None) : rule;
            }
        }
        return new WireRule("/", WireFault.None);
    }

    async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await _listener!.AcceptSocketAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a stalled or held answer does not keep the next client waiting.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    async Task AnswerAsync(Socket client)
    {
        FaultRequest? record = null;
        try
        {
            using var stream = new NetworkStream(client, ownsSocket: false);
            var path = await ReadRequestPathAsync(stream);
            if (path is null) return;
            var redirected = path.StartsWith(FaultAnswer.MovedPrefix, StringComparison.Ordinal);
            // Keeps the last character of the prefix, so "/moved/a.zip" becomes "/a.zip". Skipping
            // RuleFor keeps the followed request from being redirected again or counted.
            if (redirected) path = path[(FaultAnswer.MovedPrefix.Length - 1)..];
            var rule = redirected ? new WireRule("/", WireFault.None) : RuleFor(path);
            record = new FaultRequest(path, rule.Fault);
            lock (_requests) _requests.Add(record);
            Task? held;
            // The request is already logged, so it shows up as Holding; the task is fetched under
            // the lock but awaited outside it.
            lock (_rules) held = _hold?.Task;
            if (held is not null)
            {
                record.Set(AnswerState.Holding);
                await held.WaitAsync(_stop.Token);
            }
            var body = _content(path.TrimStart('/'));
            if (body is null)
            {
                await WriteAsync(stream, Head(404, 0), record);
                record.Set(AnswerState.Completed);
                return;
            }
            var answer = new FaultAnswer(stream, record, rule, body, _stop.Token);
            await answer.PlayAsync(client);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Cancellation by Dispose also ends here; record is null if the failure came before a
            // path was read.
            record?.Set(AnswerState.ClientLeft);
        }
        finally
        {
            client.Dispose();
        }
    }

    /// <summary>The decoded path of the request line (query dropped), or null when the client sent no whole head.</summary>
    static async Task<string?> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (head.Length > 16 * 1024 || await stream.ReadAsync(one) != 1) return null;
            head.Append((char)one[0]);
        }
        // "GET /a.zip?x=1 HTTP/1.1" gives "/a.zip". The query is cut before decoding, so an
        // escaped "%3F" stays part of the path.
        var target = head.ToString().Split(' ', 3) is [_, var t, _] ? t : "/";
        var query = target.IndexOfAny(['?', '#']);
        if (query >= 0) target = target[..query];
        return Uri.UnescapeDataString(target);
    }

    /// <summary>
    /// A null length omits Content-Length; extraLines must bring their own line endings, since only
    /// the closing blank line is added.
    /// </summary>
    internal static byte[] Head(int status, long? length, string extraLines = "") =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {Reason(status)}\r\nConnection: close\r\n"
            + (length is { } l ? $"Content-Length: {l}\r\n" : "") + extraLines + "\r\n");

    static string Reason(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        _ => "Not Found",
    };

    internal static async Task WriteAsync(Stream stream, ReadOnlyMemory<byte> bytes, FaultRequest record, CancellationToken cancel = default)
    {
        // Counted before the write, so BytesSent includes bytes of a write that then fails.
        record.Sent(bytes.Length);
        await stream.WriteAsync(bytes, cancel);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener?.Stop();
        Release();
    }
}
