/*
 * Each test sets one fault rule on a running content server, requests the 1000-byte sample file,
 * and compares the received bytes and the server's request log with what the rule should cause.
 * xUnit creates a new instance for each test case, so each case has a server and log of its own.
 * As a case sends one request, Requests.Single() is the entry for it.
 */
using ContentServer;

namespace Tools.Tests;

/// <summary>Faults that damage the body: stall, cut, wrong length, flipped bytes.</summary>
public sealed class BodyFaultTests : IDisposable
{
    private const string Prefix = "/android/";
    private readonly ServedTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// The announced length is the body length plus the excess: "bytes=-10" has a 10-byte body, and
    /// an excess of 1 announces 11. A drop counts from the start of the body, so "bytes=100-" cut
    /// after 300 delivers file bytes 100 to 399.
    /// </summary>
    [Theory]
    [InlineData(300L, 0L, null, 1000L, 0, 300)]
    [InlineData(0L, 0L, null, 1000L, 0, 0)]
    [InlineData(300L, 0L, "bytes=100-", 900L, 100, 300)] // counted in the body, not the file
    [InlineData(null, 50L, null, 1050L, 0, 1000)]
    [InlineData(null, 1L, "bytes=-10", 11L, 990, 10)]
    public async Task A_cut_body_ends_the_transfer_with_an_error_after_exactly_the_bytes_sent(
        long? dropAfter, long excess, string? range, long announced, int start, int received)
    {
        _tree.Host.SetFault(new FaultRule { Prefix = Prefix, DropAfterBytes = dropAfter, ContentLengthExcess = excess });

        using var response = await TestHttp.SendAsync(HttpMethod.Get, _tree.Address(ServedTree.FilePath), range);
        var (body, failed) = await TestHttp.ReadUntilEndOrFailureAsync(response);

        Assert.Equal(announced, response.Content.Headers.ContentLength);
        Assert.True(failed, "the client saw a complete body");
        Assert.Equal(ServedTree.FileBytes.AsSpan(start, received).ToArray(), body);
        // The client can see the broken transfer before the server has updated its log, so the
        // state is awaited before the byte count is read.
        TestHttp.Until(() => _tree.Host.Requests.Single().State == RequestState.Aborted, "the request is logged as cut");
        Assert.Equal(received, _tree.Host.Requests.Single().BytesSent);
    }

    [Fact]
    public async Task A_drop_past_the_end_of_the_body_leaves_it_whole()
    {
        // The body is exactly 1000 bytes long, so the drop point falls at its end and nothing is
        // left to cut.
        _tree.Host.SetFault(new FaultRule { Prefix = Prefix, DropAfterBytes = 1000 });

        using var response = await TestHttp.SendAsync(HttpMethod.Get, _tree.Address(ServedTree.FilePath));
        var (body, failed) = await TestHttp.ReadUntilEndOrFailureAsync(response);

        Assert.False(failed);
        Assert.Equal(ServedTree.FileBytes, body);
    }

    [Fact]
    public async Task A_stall_sends_the_first_bytes_then_holds_the_connection_until_the_server_stops()
    {
        _tree.Host.SetFault(new FaultRule { Prefix = Prefix, StallAfterBytes = 120 });

        using var response = await TestHttp.SendAsync(HttpMethod.Get, _tree.Address(ServedTree.FilePath));
        var stream = await response.Content.ReadAsStreamAsync();
        var first = new byte[120];
        await stream.ReadExactlyAsync(first);
        TestHttp.Until(() => _tree.Host.Requests.Single().State == RequestState.Stalled, "the request stalls");

        // This read asks for byte 121. It has to stay pending: completing with data would mean too
        // much was sent, and completing with zero would mean the body had ended.
        var next = stream.ReadAsync(new byte[1]).AsTask();
        Assert.False(next.IsCompleted, "bytes or an end arrived during the stall");
        Assert.Equal(120, _tree.Host.Requests.Single().BytesSent);
        Assert.Equal(ServedTree.FileBytes.AsSpan(0, 120).ToArray(), first);

        // Stopping the server breaks the held connection, which makes the pending read fail and
        // turns the log entry from Stalled to Aborted.
        _tree.Host.Stop();
        await Assert.ThrowsAnyAsync<IOException>(() => next);
        Assert.Equal(RequestState.Aborted, _tree.Host.Requests.Single().State);
    }

    /// <summary>
    /// Flipped positions are file offsets, shown here less the start of the range: offset 150 in
    /// "bytes=100-199" is body index 50, and 5000 lies outside. An interval hits the last byte of
    /// each block, so every 100 within 150 to 349 hits file bytes 199 and 299, body indexes 49 and
    /// 149. Offsets and an interval can be combined.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, 500, 999 }, 0L, null, 0, new[] { 0, 500, 999 })]
    [InlineData(new long[] { 150, 5000 }, 0L, "bytes=100-199", 100, new[] { 50 })] // offsets are file offsets
    [InlineData(null, 250L, null, 0, new[] { 249, 499, 749, 999 })]
    [InlineData(null, 100L, "bytes=150-349", 150, new[] { 49, 149 })]
    [InlineData(new long[] { 10 }, 400L, "bytes=0-499", 0, new[] { 10, 399 })]
    public async Task Corruption_flips_exactly_the_named_bytes_of_the_file(
        long[]? offsets, long every, string? range, int start, int[] flippedInBody)
    {
        _tree.Host.SetFault(new FaultRule { Prefix = Prefix, CorruptOffsets = offsets, CorruptEvery = every });

        using var response = await TestHttp.SendAsync(HttpMethod.Get, _tree.Address(ServedTree.FilePath), range);
        var body = await response.Content.ReadAsByteArrayAsync();

        // The slice starts at the range start, so the same index means the same file byte in both
        // arrays.
        var original = ServedTree.FileBytes.AsSpan(start, body.Length).ToArray();
        var differing = Enumerable.Range(0, body.Length).Where(index => body[index] != original[index]).ToArray();
        Assert.Equal(flippedInBody, differing);
        // A flipped byte has all its bits inverted; the cast is needed because the complement of a
        // byte is an int.
        Assert.All(differing, index => Assert.Equal((byte)~original[index], body[index]));
    }
}
