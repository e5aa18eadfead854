/*
 * Drives the server's _control addresses over HTTP and checks the effect on the host object, which
 * runs in the same process and so can be read directly. ContentServerClient is used where requests
 * are well formed; raw JSON is posted where the server's own reading and refusing of rules is
 * under test. Each test has its own ServedTree, so rules and logged requests do not carry over.
 */
using System.Net;
using System.Text;
using ContentServer;

namespace Tools.Tests;

/// <summary>The control endpoint, as a test in another process uses it.</summary>
public sealed class ControlEndpointTests
{
    [Fact]
    public async Task Faults_set_through_the_endpoint_act_and_the_log_reads_back()
    {
        using var tree = new ServedTree();
        var control = new ContentServerClient(TestHttp.Client, tree.BaseAddress);

        // With Times at 1 the rule answers one request with 503, and the second request for the
        // same file gets through.
        await control.SetFaultAsync(new FaultRule { Prefix = "/android/", Status = 503, Times = 1 });
        await control.SetFaultAsync(new FaultRule { Prefix = "/ios/", CorruptOffsets = [3] });
        using var faulted = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(ServedTree.FilePath));
        using var recovered = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(ServedTree.FilePath));
        var corrupted = await TestHttp.Client.GetByteArrayAsync(tree.Address("ios/test/3/mainapp.zip"));
        // A client can have its answer before the server marks the request as completed. Without
        // this wait, the log fetched next could differ from the one the host shows later.
        TestHttp.Until(() => tree.Host.Requests.Count(r => r.State == RequestState.Completed) == 3, "the requests are answered");
        var log = await control.GetRequestsAsync();

        Assert.Equal(HttpStatusCode.ServiceUnavailable, faulted.StatusCode);
        Assert.Equal(HttpStatusCode.OK, recovered.StatusCode);
        Assert.NotEqual(ServedTree.FileBytes[3], corrupted[3]);
        Assert.Equal(tree.Host.Requests, log);
        // The log keeps the order of the requests: the fault, the recovery, then the corrupted
        // file, which still counts as a 200.
        Assert.Equal([503, 200, 200], log.Select(r => r.Status));

        await control.ClearFaultsAsync("/ios/");
        // The /android/ rule is still listed although its single use is spent, so running out does
        // not remove a rule.
        Assert.Equal(["/android/"], tree.Host.Faults.Select(rule => rule.Prefix));
        await control.ClearFaultsAsync();
        await control.ClearRequestsAsync();
        Assert.Empty(tree.Host.Faults);
        Assert.Empty(await control.GetRequestsAsync());
    }

    /// <summary>
    /// In the list case the first rule is sound and the second has zero times; the whole list is
    /// refused, so the first must not be set either.
    /// </summary>
    [Theory]
    [InlineData("""{"prefix":"/android/","stallAfterByte":10}""")] // misspelt member
    [InlineData("""{"prefix":"android/","status":500}""")]
    [InlineData("""{"status":500}""")]
    [InlineData("""[{"prefix":"/a/","status":500},{"prefix":"/b/","times":0}]""")]
    [InlineData("""[null]""")]
    [InlineData("""not json""")]
    public async Task Unreadable_or_unsound_rules_are_refused_and_none_is_set(string json)
    {
        using var tree = new ServedTree();

        using var response = await TestHttp.Client.PostAsync(tree.Address("_control/faults"),
            new StringContent(json, Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(tree.Host.Faults);
    }

    [Fact]
    public async Task A_list_of_rules_is_set_in_one_request()
    {
        using var tree = new ServedTree();

        using var response = await TestHttp.Client.PostAsync(tree.Address("_control/faults"), new StringContent(
            """[{"prefix":"/a/","status":500},{"prefix":"/b/","delayMs":10,"times":2}]""", Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        // The rules are compared by value and in the order they were posted.
        Assert.Equal(
            [new FaultRule { Prefix = "/a/", Status = 500 }, new FaultRule { Prefix = "/b/", DelayMs = 10, Times = 2 }],
            tree.Host.Faults);
    }

    [Fact]
    public async Task A_server_without_control_answers_404_there_and_control_requests_are_never_logged()
    {
        // Two servers are needed, as control is switched on or off by the options a server is
        // created with.
        using var closed = new ServedTree(new ContentServerOptions { ControlEnabled = false });
        using var open = new ServedTree();

        using var refused = await TestHttp.Client.GetAsync(closed.Address("_control/faults"));
        using var listed = await TestHttp.Client.GetAsync(open.Address("_control/faults"));

        Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        Assert.Equal(HttpStatusCode.OK, listed.StatusCode);
        // Even the control request answered with 404 stays out of the log, so tests can count
        // requests without allowing for their own control traffic.
        Assert.Empty(closed.Host.Requests);
        Assert.Empty(open.Host.Requests);
    }
}
