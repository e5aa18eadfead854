/*
 * Follows a content server host through failed starts, a stop and a restart, using real sockets on
 * this machine. ServedTree supplies a running host and a folder to serve, and a second host is
 * made where a test needs a clash or a start that fails.
 */
using System.Net;
using ContentServer;

namespace Tools.Tests;

public sealed class HostLifecycleTests
{
    [Fact]
    public async Task A_port_in_use_fails_the_start_and_the_host_can_start_elsewhere()
    {
        using var tree = new ServedTree();
        var taken = new Uri(tree.BaseAddress).Port;
        using var second = new ContentServerHost();

        // The first host still holds this port. ThrowsAny also accepts exceptions derived from
        // IOException.
        Assert.ThrowsAny<IOException>(() => second.Start(tree.Root, taken));
        // The failed start must leave the host unstarted, or this call would throw as the one at
        // the end does.
        var address = second.Start(tree.Root);
        using var response = await TestHttp.SendAsync(HttpMethod.Get, new Uri(new Uri(address), ServedTree.FilePath));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Throws<InvalidOperationException>(() => second.Start(tree.Root));
    }

    [Fact]
    public async Task A_stopped_host_refuses_connections_keeps_its_log_and_serves_again_after_a_new_start()
    {
        using var tree = new ServedTree();
        var address = tree.Address(ServedTree.FilePath);
        using (await TestHttp.SendAsync(HttpMethod.Get, address)) { }

        tree.Host.Stop();
        await Assert.ThrowsAsync<HttpRequestException>(() => TestHttp.SendAsync(HttpMethod.Get, address));
        Assert.Single(tree.Host.Requests);
        Assert.Throws<InvalidOperationException>(() => tree.Host.BaseAddress);

        // Reusing the old port also proves that Stop released it. The log then counts two
        // requests, one from each run.
        var again = tree.Host.Start(tree.Root, address.Port);
        using var response = await TestHttp.SendAsync(HttpMethod.Get, new Uri(new Uri(again), ServedTree.FilePath));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(2, tree.Host.Requests.Count);
    }

    [Fact]
    public void A_missing_root_fails_the_start()
    {
        using var host = new ContentServerHost();

        Assert.Throws<DirectoryNotFoundException>(() => host.Start(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString())));
    }
}
