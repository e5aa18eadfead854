/*
 * Checks how the server answers Range, If-Range, HEAD and Accept-Encoding for files of known
 * content. Each test asks the tree for a file and compares status, headers and body with slices of
 * ServedTree.FileBytes, which is 1000 bytes long. xUnit makes a new instance for every case, so
 * each has its own server and an empty log.
 */
using System.Net;

namespace Tools.Tests;

public sealed class RangeRequestTests : IDisposable
{
    private readonly ServedTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// Start and length give the expected slice of the file. A suffix counts from the end, so -100
    /// starts at 900, and one longer than the file yields all of it. A start at or past 1000 cannot
    /// be met and gives 416 with an empty body.
    /// </summary>
    [Theory]
    [InlineData(null, 200, 0, 1000)]
    [InlineData("bytes=0-99", 206, 0, 100)]
    [InlineData("bytes=250-999", 206, 250, 750)]
    [InlineData("bytes=999-999", 206, 999, 1)]
    [InlineData("bytes=990-5000", 206, 990, 10)] // an end past the file is clamped
    [InlineData("bytes=900-", 206, 900, 100)]
    [InlineData("bytes=-100", 206, 900, 100)]
    [InlineData("bytes=-5000", 206, 0, 1000)]
    [InlineData("bytes=1000-", 416, 0, 0)]
    [InlineData("bytes=5000-6000", 416, 0, 0)]
    [InlineData("bytes=-0", 416, 0, 0)]
    [InlineData("bytes=5-2", 200, 0, 1000)] // malformed ranges are ignored
    [InlineData("bytes=a-b", 200, 0, 1000)]
    [InlineData("items=0-5", 200, 0, 1000)]
    [InlineData("bytes=0-1,5-6", 200, 0, 1000)] // lists of ranges are not served as parts
    public async Task Get_answers_a_single_range_with_the_exact_bytes(string? range, int status, int start, int length)
    {
        using var response = await TestHttp.SendAsync(HttpMethod.Get, _tree.Address(ServedTree.FilePath), range);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(length, response.Content.Headers.ContentLength);
        Assert.Equal(ServedTree.FileBytes.AsSpan(start, length).ToArray(), body);
        var contentRange = response.Content.Headers.ContentRange?.ToString();
        // The end in Content-Range is inclusive, hence the minus one: start 990 and length 10 give
        // "bytes 990-999/1000". A 416 names only the file's size, and a plain 200 must not carry
        // the header.
        var expectedRange = status switch
        {
            206 => $"bytes {start}-{start + length - 1}/1000",
            416 => "bytes */1000",
            _ => null,
        };
        Assert.Equal(expectedRange, contentRange);
    }

    [Theory]
    [InlineData(null, 200, 1000)]
    [InlineData("bytes=100-", 206, 900)]
    public async Task Head_announces_the_length_and_sends_no_body(string? range, int status, int length)
    {
        using var response = await TestHttp.SendAsync(HttpMethod.Head, _tree.Address(ServedTree.FilePath), range);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(length, response.Content.Headers.ContentLength);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
        // The length is announced but not sent, so the log must count zero bytes.
        Assert.Equal(0, _tree.Host.Requests.Single().BytesSent);
    }

    [Theory]
    [InlineData(true, 206)]
    [InlineData(false, 200)]
    public async Task If_range_serves_the_range_only_while_the_file_is_unchanged(bool sameValidator, int status)
    {
        using var first = await TestHttp.SendAsync(HttpMethod.Head, _tree.Address(ServedTree.FilePath));
        // The "R" format holds whole seconds only, as HTTP dates do.
        var validator = first.Content.Headers.LastModified!.Value.ToString("R");
        // Three hours is far more than that one-second resolution, so the old validator cannot
        // match by accident.
        if (!sameValidator) File.SetLastWriteTimeUtc(Path.Combine(_tree.Root, ServedTree.FilePath), DateTime.UtcNow.AddHours(-3));

        using var request = new HttpRequestMessage(HttpMethod.Get, _tree.Address(ServedTree.FilePath));
        request.Headers.TryAddWithoutValidation("Range", "bytes=600-");
        request.Headers.TryAddWithoutValidation("If-Range", validator);
        using var response = await TestHttp.Client.SendAsync(request);

        // With a stale validator the whole file comes back as 200, so a client never joins bytes
        // from two versions.
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(sameValidator ? ServedTree.FileBytes[600..] : ServedTree.FileBytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_range_of_an_empty_file_is_unsatisfiable()
    {
        // Even byte 0 lies past the end of an empty file.
        using var response = await TestHttp.SendAsync(HttpMethod.Get, _tree.Address("android/test/3/empty.bin"), "bytes=0-");

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal("bytes */0", response.Content.Headers.ContentRange?.ToString());
    }

    [Fact]
    public async Task A_client_asking_for_compression_still_gets_the_plain_bytes()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _tree.Address(ServedTree.FilePath));
        // The shared client does not decompress, so an encoded answer would show up in both checks
        // below.
        request.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip, br");
        using var response = await TestHttp.Client.SendAsync(request);

        Assert.Empty(response.Content.Headers.ContentEncoding);
        Assert.Equal(ServedTree.FileBytes, await response.Content.ReadAsByteArrayAsync());
    }
}
