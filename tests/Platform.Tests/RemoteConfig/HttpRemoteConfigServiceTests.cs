/*
 * Checks the remote configuration service against a local content server. Publish writes
 * remote.json into the server's root, FetchAsync downloads it, ActivateAsync makes the fetched set
 * visible and GetValue reads from it. Each test has its own host, so values kept under one data
 * path do not reach another test.
 */
using ContentServer;
using Platform.RemoteConfig;

namespace Platform.Tests.RemoteConfig;

public sealed class HttpRemoteConfigServiceTests : IDisposable
{
    readonly PlatformHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A second call gives a new service over the same data path, which stands for the next start
    /// of the app.
    /// </summary>
    HttpRemoteConfigService Service() => new(_host.ServerAddress("remote.json"), _host.DataPath);

    void Publish(string json) => File.WriteAllText(Path.Combine(_host.ServerRoot, "remote.json"), json);

    [Fact]
    public async Task Fetched_values_are_answered_after_activation_and_kept_for_the_next_start()
    {
        // Covers three shapes: a string that itself holds JSON, a nested object, and a plain
        // string. The first comes back unescaped, the second as its JSON text.
        Publish("""{"newest_version":"{\"newest_version\":false}","main_app_urls":{"urls":[{"url":"https://a/"}]},"plain":"x"}""");
        var service = Service();
        Assert.Equal("", service.GetValue("plain"));

        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        Assert.Equal("", service.GetValue("plain"));
        Assert.True(await service.ActivateAsync());

        Assert.Equal("x", service.GetValue("plain"));
        Assert.Equal("{\"newest_version\":false}", service.GetValue("newest_version"));
        Assert.Equal("""{"urls":[{"url":"https://a/"}]}""", service.GetValue("main_app_urls"));
        Assert.Equal("", service.GetValue("absent"));
        // Nothing was fetched since the last activation, so there is nothing new to activate.
        Assert.False(await service.ActivateAsync());

        Assert.Equal("x", Service().GetValue("plain"));
    }

    [Fact]
    public async Task Every_fetch_goes_to_the_server_with_a_cache_lifetime_of_zero()
    {
        Publish("""{"v":"1"}""");
        var service = Service();
        await service.FetchAsync(TimeSpan.Zero);
        Publish("""{"v":"2"}""");

        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();

        Assert.Equal("2", service.GetValue("v"));
        // Two logged requests show that the second fetch was not answered from a cache.
        Assert.Equal(2, _host.Server.Requests.Count(r => r.Path == "/remote.json"));
    }

    [Theory]
    [InlineData("down")]
    [InlineData("not json")]
    [InlineData("array")]
    public async Task A_failed_fetch_keeps_serving_the_activated_values(string failure)
    {
        Publish("""{"v":"good"}""");
        var service = Service();
        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();

        // The three failures are an error status, valid JSON whose root is not an object, and text
        // that does not parse.
        if (failure == "down") _host.Server.SetFault(new FaultRule { Prefix = "/remote.json", Status = 503 });
        else Publish(failure == "array" ? "[1,2]" : "{ v: ");
        await service.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.False(await service.ActivateAsync());
        Assert.Equal("good", service.GetValue("v"));
    }

    [Fact]
    public async Task Defaults_answer_names_the_activated_set_lacks()
    {
        var service = new HttpRemoteConfigService("", _host.DataPath);
        await service.SetDefaultsAsync(new Dictionary<string, string> { ["a"] = "default" });

        await service.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        // No set was activated, so the default answers.
        Assert.Equal("default", service.GetValue("a"));
        Assert.Equal("", service.GetValue("b"));
    }
}
