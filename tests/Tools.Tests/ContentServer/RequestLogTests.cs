/*
 * Checks what the host records about the requests it gets, and that two hosts do not share a log.
 * The tests send requests through TestHttp and compare Host.Requests with the expected records.
 */
using ContentServer;

namespace Tools.Tests;

public sealed class RequestLogTests : IDisposable
{
    private readonly ServedTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public async Task Each_request_is_logged_with_path_query_range_status_and_bytes()
    {
        // SendAsync returns once the headers are in, so the body is read here to let all 10 bytes
        // (10 to 19) go out.
        using (var ranged = await TestHttp.SendAsync(HttpMethod.Get, _tree.Address(ServedTree.FilePath + "?ran=20260101"), "bytes=10-19"))
            await ranged.Content.ReadAsByteArrayAsync();
        using (await TestHttp.SendAsync(HttpMethod.Head, _tree.Address(ServedTree.FilePath))) { }
        using (await TestHttp.SendAsync(HttpMethod.Get, _tree.Address("android/test/3/missing.txt"))) { }
        using (await TestHttp.SendAsync(HttpMethod.Post, _tree.Address(ServedTree.FilePath))) { }
        // The client can have its answer before the server marks the request completed, so the log
        // is polled first.
        TestHttp.Until(() => _tree.Host.Requests.Count == 4 && _tree.Host.Requests.All(r => r.State == RequestState.Completed),
            "every request is answered");

        // Compares values and order. A missing query is an empty string, while a missing range is
        // null.
        Assert.Equal(
        [
            new RequestRecord("GET", "/" + ServedTree.FilePath, "?ran=20260101", "bytes=10-19", 206, 10, RequestState.Completed),
            new RequestRecord("HEAD", "/" + ServedTree.FilePath, "", null, 200, 0, RequestState.Completed),
            new RequestRecord("GET", "/android/test/3/missing.txt", "", null, 404, 0, RequestState.Completed),
            new RequestRecord("POST", "/" + ServedTree.FilePath, "", null, 405, 0, RequestState.Completed),
        ], _tree.Host.Requests);

        _tree.Host.ClearRequests();
        Assert.Empty(_tree.Host.Requests);
    }

    [Fact]
    public async Task Hosts_keep_separate_logs_so_a_test_can_tell_which_server_was_asked()
    {
        using var other = new ServedTree();

        using (await TestHttp.SendAsync(HttpMethod.Get, other.Address("ios/test/3/mainapp.zip"))) { }

        Assert.Empty(_tree.Host.Requests);
        Assert.Equal("/ios/test/3/mainapp.zip", other.Host.Requests.Single().Path);
    }
}
