/*
 * Checks the fault server byte by byte with a raw TCP client, since HttpClient would hide or
 * reject much of what is sent. A test sets WireRules on the host, calls GetAsync, and compares the
 * head, the body size and the way the answer ended. The shared server is started in the
 * constructor and stopped in Dispose, once per test case. Where the server's log matters, tests
 * poll it, because it changes on another thread.
 */
using System.Net.Sockets;
using System.Text;
using FaultServer;

namespace Tools.Tests.FaultServer;

/// <summary>What a bare client sees on the wire for each fault of the fault server.</summary>
public sealed class WireFaultTests : IDisposable
{
    const int BodyLength = 5000;
    static readonly byte[] Body = [.. Enumerable.Range(0, BodyLength).Select(i => (byte)(i % 256))];
    /// <summary>
    /// The path reaches this function without its leading slash, and null makes the server answer
    /// 404.
    /// </summary>
    readonly FaultServerHost _server = new(path => path == "missing" ? null : Body);

    public WireFaultTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>The head, the body bytes and how the answer ended, read by a raw client until the server closes or goes quiet.</summary>
    sealed record Answer(string Head, int BodyBytes, string Ending);

    /// <summary>
    /// Reads until the server closes, resets, stays silent for quietMs or has sent readAtMost
    /// bytes, and names that ending in the result. A null server means the shared one.
    /// </summary>
    async Task<Answer> GetAsync(string path, int quietMs = 1500, int readAtMost = 1 << 20, FaultServerHost? server = null)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", new Uri((server ?? _server).BaseAddress).Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /{path} HTTP/1.1\r\nHost: x\r\n\r\n"));
        var received = new MemoryStream();
        var buffer = new byte[8192];
        var ending = "closed";
        while (received.Length < readAtMost)
        {
            // A new timer for every read limits the silence between reads, not the length of the
            // whole answer.
            using var quiet = new CancellationTokenSource(quietMs);
            try
            {
                var read = await stream.ReadAsync(buffer, quiet.Token);
                // Zero bytes means an orderly close, so the ending keeps its first value,
                // "closed".
                if (read == 0) break;
                received.Write(buffer, 0, read);
            }
            catch (OperationCanceledException)
            {
                ending = "quiet";
                break;
            }
            catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
            {
                // Only a connection reset lands here. Other I/O errors escape and fail the test.
                ending = "reset";
                break;
            }
        }
        // Each break leaves the loop with fewer bytes than the limit, so this cannot overwrite
        // another ending.
        if (received.Length >= readAtMost) ending = "endless";
        var all = received.ToArray();
        var split = all.AsSpan().IndexOf("\r\n\r\n"u8);
        // Without a blank line all the text counts as head and the body as 0 bytes. Otherwise the
        // 4 bytes of the separator belong to neither.
        return split < 0 ? new Answer(Encoding.ASCII.GetString(all), 0, ending) : new Answer(Encoding.ASCII.GetString(all, 0, split), all.Length - split - 4, ending);
    }

    /// <summary>
    /// Null when the head has no such line. The name is matched by exact case.
    /// </summary>
    static string? LengthOf(string head) =>
        head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length: ", StringComparison.Ordinal))?["Content-Length: ".Length..];

    // Fault, the length announced (null: none), the body bytes the client gets, how the answer ends.
    public static TheoryData<WireFault, string?, int, string> Cases => new()
    {
        { WireFault.None, "5000", 5000, "closed" },
        { WireFault.ResetMidBody, "5000", 1000, "reset" },
        { WireFault.StallMidBody, "5000", 1000, "quiet" },
        { WireFault.HugeLength, "2000000000", 1000, "quiet" },
        { WireFault.ShortLength, "4000", 5000, "closed" },
        { WireFault.LongLength, "6000", 5000, "closed" },
        { WireFault.CloseWithoutLength, null, 1000, "closed" },
        { WireFault.SlowButLive, "5000", 5000, "closed" },
        { WireFault.EndlessBody, null, 1 << 20, "endless" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_fault_puts_its_own_bytes_on_the_wire(WireFault fault, string? length, int bodyBytes, string ending)
    {
        // With 5000 body bytes, AfterBytes makes ShortLength announce 4000 and LongLength 6000,
        // while both still send 5000. The 300 ms pause stays well below the client's 1500 ms
        // limit, so SlowButLive is not taken for a stall.
        _server.SetFault(new WireRule("/", fault) { AfterBytes = 1000, ChunkBytes = 2000, PauseMs = 300 });

        var answer = await GetAsync("file.bin");

        Assert.StartsWith("HTTP/1.1 200 OK", answer.Head);
        Assert.Equal(length, LengthOf(answer.Head));
        // The reading limit counts the head too, so the body may fall slightly short of it, and
        // 8192 bytes allow for that.
        if (ending == "endless") Assert.True(answer.BodyBytes >= bodyBytes - 8192);
        else Assert.Equal(bodyBytes, answer.BodyBytes);
        Assert.Equal(ending, answer.Ending);
    }

    [Fact]
    public async Task A_stall_before_headers_sends_nothing_and_the_log_shows_the_client_leaving()
    {
        _server.SetFault(new WireRule("/", WireFault.StallBeforeHeaders));

        var answer = await GetAsync("file.bin", quietMs: 500);

        Assert.Equal(("", "quiet"), (answer.Head, answer.Ending));
        // GetAsync closes its socket on return, and the server notices a little later.
        Assert.True(SpinWait.SpinUntil(() => _server.Requests is [{ State: AnswerState.ClientLeft }], TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public async Task Rules_pick_the_longest_prefix_skip_and_count_their_requests_and_a_missing_file_is_404()
    {
        _server.SetFault(new WireRule("/a", WireFault.CloseWithoutLength) { AfterBytes = 10 });
        _server.SetFault(new WireRule("/a/b", WireFault.ShortLength) { AfterBytes = 10, SkipFirst = 1, Times = 1 });
        _server.SetFault(new WireRule("/c.zip", WireFault.ShortLength) { AfterBytes = 10, Exact = true });

        var lengths = new List<string?>();
        foreach (var path in new[] { "a/b", "a/b", "a/b", "a/x", "c.zip", "c.zip.txt" })
            lengths.Add(LengthOf((await GetAsync(path)).Head));
        var missing = await GetAsync("missing");

        // The first a/b is skipped and gets no fault at all, not the shorter rule's. The second is
        // announced as 5000 - 10 = 4990, and the third falls back to "/a", which sends no length.
        // Exact keeps c.zip.txt out of the last rule.
        Assert.Equal(["5000", "4990", null, null, "4990", "5000"], lengths);
        Assert.StartsWith("HTTP/1.1 404", missing.Head);
        Assert.Equal([WireFault.None, WireFault.ShortLength, WireFault.CloseWithoutLength], _server.Requests.Take(3).Select(r => r.Fault));
    }

    [Fact]
    public async Task Held_answers_wait_until_released()
    {
        _server.Hold();
        // The long quiet limit keeps the client from giving up while the answer is held.
        var pending = GetAsync("file.bin", quietMs: 20_000);
        Assert.True(SpinWait.SpinUntil(() => _server.Requests is [{ State: AnswerState.Holding }], TimeSpan.FromSeconds(30)));
        Assert.False(pending.IsCompleted);

        _server.Release();

        Assert.Equal(BodyLength, (await pending).BodyBytes);
    }

    [Fact]
    public async Task A_folder_server_answers_404_for_paths_that_leave_its_folder()
    {
        var root = Directory.CreateTempSubdirectory("fault-root-");
        var secret = Path.Combine(root.Parent!.FullName, root.Name + "-secret.txt");
        try
        {
            File.WriteAllText(Path.Combine(root.FullName, "in.txt"), "inside");
            File.WriteAllText(secret, "outside");
            using var host = FaultServerHost.ForFolder(root.FullName);
            host.Start();

            var heads = new List<string>();
            // The secret exists beside the root, so a 404 for it means refused, not absent.
            // GetAsync adds a slash, which makes the last target start with two.
            foreach (var path in new[] { "in.txt", "../" + root.Name + "-secret.txt", "%2e%2e/" + root.Name + "-secret.txt", "/etc/passwd" })
                heads.Add((await GetAsync(path, server: host)).Head.Split("\r\n")[0]);

            Assert.Equal(["HTTP/1.1 200 OK", "HTTP/1.1 404 Not Found", "HTTP/1.1 404 Not Found", "HTTP/1.1 404 Not Found"], heads);
        }
        finally
        {
            // It lies outside the root, so the recursive delete would miss it.
            File.Delete(secret);
            root.Delete(recursive: true);
        }
    }
}
