/*
 * Checks that the region in the deployment settings decides the built-in content servers and
 * whether a remote server list can stop a background download. The first test reads the default
 * list directly. The second publishes a package, loads a remote configuration over HTTP, starts
 * the background download and steps frames until nothing is downloading. The settings and the
 * remote configuration are static, and Dispose resets the latter once the fixture is gone.
 */
using Platform.RemoteConfig;
using Shell.Bridge;
using Shell.Sdk;
using Shell.Store;
using Shell.Update;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Tests.Update;

/// <summary>The deployment's region ("cn" or not) picks the content servers and whether the remote list counts.</summary>
public sealed class RegionServerListTests : IDisposable
{
    readonly UpdateFixture _fx = new();

    public void Dispose()
    {
        _fx.Dispose();
        RemoteConfigManager.Reset();
    }

    /// <summary>
    /// The comparison is case-sensitive: "CN" must give the same two servers as "us", and just the
    /// lower-case "cn" row counts as China.
    /// </summary>
    [Theory]
    [InlineData("", false, "https://res.zvq.com/ https://cdn.zvq.com/")]
    [InlineData("us", false, "https://res.zvq.com/ https://cdn.zvq.com/")]
    [InlineData("CN", false, "https://res.zvq.com/ https://cdn.zvq.com/")]
    [InlineData("cn", true, "https://res.zvq.cn/")]
    public void The_region_picks_the_built_in_content_servers(string region, bool inChina, string servers)
    {
        // With no configured list in the way, Defaults is expected to return the built-in servers.
        ConfiguredServers = null;
        DeploymentSettings.Current = new DeploymentSettings { Region = region };

        Assert.Equal(inChina, InterfaceManager.isInCN());
        Assert.Equal(servers, string.Join(' ', ServerLists.Defaults().Select(s => s.url)));
    }

    [Theory]
    // Outside the China region the remote list, naming no usable server, stops the pre-caching;
    // inside it the background downloader keeps its own list and installs.
    [InlineData("", "fail:puzzle")]
    [InlineData("cn", "complete:puzzle")]
    public void Inside_the_China_region_the_background_downloader_ignores_the_remote_server_list(string region, string outcome)
    {
        DeploymentSettings.Current = new DeploymentSettings { Region = region };
        _fx.Publish("puzzle", new Dictionary<string, byte[]> { ["puzzle/a.bin"] = [1, 2, 3] }, withPackage: true);
        // Both lists hold one entry with an empty url, so the value parses but offers no server.
        File.WriteAllText(Path.Combine(_fx.Served.Root, "remote.json"), System.Text.Json.JsonSerializer.Serialize(
            new Dictionary<string, string> { ["main_app_urls"] = """{"urls":[{"url":""}],"test_urls":[{"url":""}]}""" }));
        RemoteConfigManager.Service = new HttpRemoteConfigService(_fx.Served.BaseAddress + "remote.json", _fx.Data);
        // Capturing starts before the fetch, so the line that marks the values as loaded cannot be
        // missed.
        using (var log = new LogCapture())
        {
            SDKManager.Instance.remoteConfig.FetchDataAsync();
            _fx.StepUntil(() => log.Infos.Any(l => l.StartsWith("Remote data loaded", StringComparison.Ordinal)));
        }
        var calls = new List<string>();
        _ = _fx.Controller;
        AppBackgroundDownload.Instance.OnBGDComplete = name => calls.Add("complete:" + name);
        AppBackgroundDownload.Instance.OnBGDFail = name => calls.Add("fail:" + name);

        _fx.Controller.BGDDownloadSonApp(["puzzle"], [1], (int)DownloadFileEnum.ABFile, "", "");
        _fx.StepUntil(() => AppBackgroundDownload.Instance.getNowDownloadingApp().Length == 0);

        // Compares the whole list, so a failure followed by a completion, or a repeated callback,
        // fails as well.
        Assert.Equal([outcome], calls);
    }
}
