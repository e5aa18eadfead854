/*
 * Checks the collect endpoint, which takes batches of JSON event lines, keeps them in memory and
 * appends them to collected.jsonl in the collector folder. Each test posts batches through
 * PostAsync and then compares the reply with the events the host holds, and where it matters with
 * the file. The server and the folder belong to one test case, so a case starts with nothing
 * collected.
 */
using System.Net;
using System.Text;
using ContentServer;

namespace Tools.Tests;

public sealed class CollectorTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists when the server
    /// options name it.
    /// </summary>
    private readonly string _collected = Directory.CreateTempSubdirectory("collector-").FullName;
    private readonly ServedTree _tree;

    public CollectorTests() => _tree = new ServedTree(new ContentServerOptions { CollectorFolder = _collected });

    public void Dispose()
    {
        // The server goes first, so that it is no longer running over the folder when that is
        // deleted.
        _tree.Dispose();
        Directory.Delete(_collected, recursive: true);
    }

    private string CollectedFile => Path.Combine(_collected, "collected.jsonl");

    [Fact]
    public async Task Posted_event_lines_are_kept_in_order_written_to_the_file_and_listed()
    {
        // The batch mixes a CRLF ending, an empty line and a final newline. Just two events may
        // come out of it, without a stray carriage return.
        using var first = await PostAsync("{\"event\":\"app_start\",\"param\":{\"sub_app_id\":\"mainapp\"}}\r\n\n{\"event\":\"download_start\"}\n");
        // The escapes are resolved by C#, so the body carries real non-ASCII characters and the
        // checks cover their way through UTF-8 and back.
        using var second = await PostAsync("{\"event\":\"\u4e0b\u8f7d\"}");
        var listed = await new ContentServerClient(TestHttp.Client, _tree.BaseAddress).GetCollectedAsync();

        string[] expected =
        [
            "{\"event\":\"app_start\",\"param\":{\"sub_app_id\":\"mainapp\"}}",
            "{\"event\":\"download_start\"}",
            "{\"event\":\"\u4e0b\u8f7d\"}",
        ];
        Assert.Equal(HttpStatusCode.NoContent, first.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, second.StatusCode);
        Assert.Equal(expected, _tree.Host.CollectedEvents);
        Assert.Equal(expected, listed);
        Assert.Equal(expected, File.ReadAllLines(CollectedFile));
    }

    /// <summary>
    /// The first two cases begin with a sound event, which must not be kept once a later line
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("{\"event\":\"a\"}\nnot json\n")]
    [InlineData("{\"event\":\"a\"}\n[1,2]\n")]
    [InlineData("{\"event\":\"a\"")]
    public async Task A_batch_with_any_line_that_is_not_an_event_object_is_refused_whole(string body)
    {
        using var response = await PostAsync(body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(_tree.Host.CollectedEvents);
        Assert.False(File.Exists(CollectedFile));
    }

    [Fact]
    public async Task A_batch_over_the_size_limit_is_refused()
    {
        // A line is 1013 bytes, so 9 * 1024 of them make 9,335,808 bytes. Each line is a valid
        // event, which leaves size as the only ground for refusal.
        var line = "{\"event\":\"" + new string('x', 1000) + "\"}\n";

        try
        {
            // The server may answer and close before the client has sent the whole body.
            using var response = await PostAsync(string.Concat(Enumerable.Repeat(line, 9 * 1024)));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }
        catch (HttpRequestException)
        {
        }

        // The client may have seen either the status or a broken connection, so the server's log
        // decides. It is read only after the entry has left the Started state.
        TestHttp.Until(() => _tree.Host.Requests is [{ State: not RequestState.Started }], "the batch is answered");
        Assert.Equal(413, _tree.Host.Requests.Single().Status);
        Assert.Empty(_tree.Host.CollectedEvents);
    }

    [Fact]
    public async Task A_collector_switched_off_answers_503_keeps_nothing_and_comes_back_when_cleared()
    {
        _tree.Host.SetFault(FaultRule.CollectorDown);
        using var down = await PostAsync("{\"event\":\"lost\"}");
        // A rule is cleared by its prefix, and true means that one was there to clear.
        Assert.True(_tree.Host.ClearFault(FaultRule.CollectorDown.Prefix));
        using var up = await PostAsync("{\"event\":\"kept\"}");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, up.StatusCode);
        // The event posted during the outage is not made up for later.
        Assert.Equal(["{\"event\":\"kept\"}"], _tree.Host.CollectedEvents);
    }

    private Task<HttpResponseMessage> PostAsync(string body) =>
        TestHttp.Client.PostAsync(_tree.Address("collect"), new StringContent(body, Encoding.UTF8, "application/x-ndjson"));
}
