/*
 * Runs update jobs while the remote "main_app_urls" value holds a list without addresses, a usable
 * one, unreadable text or hostile entries, and checks which server the job ends up with. Each test
 * publishes files, loads the remote value through ServeRemoteServerList, starts a job on the
 * controller and steps it to its end. The helper has to run before the job, which needs the values
 * active when it picks its servers. Dispose releases the fixture first and then resets the static
 * remote configuration.
 */
using Platform.RemoteConfig;
using Shell.Sdk;
using Shell.Update;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Tests.Update;

public sealed class RemoteServerListTests : IDisposable
{
    /// <summary>
    /// Not readonly, because a test that needs another configuration disposes this fixture and
    /// builds its own.
    /// </summary>
    UpdateFixture _fx = new();

    public void Dispose()
    {
        _fx.Dispose();
        RemoteConfigManager.Reset();
    }

    /// <summary>Serves "main_app_urls" from the remote-configuration service and waits until the values are active.</summary>
    void ServeRemoteServerList(string value)
    {
        File.WriteAllText(Path.Combine(_fx.Served.Root, "remote.json"),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["main_app_urls"] = value }));
        RemoteConfigManager.Service = new HttpRemoteConfigService(_fx.Served.BaseAddress + "remote.json", _fx.Data);
        using var log = new LogCapture();
        SDKManager.Instance.remoteConfig.FetchDataAsync();
        _fx.StepUntil(() => log.Infos.Any(l => l.StartsWith("Remote data loaded", StringComparison.Ordinal)));
        // Forgets the fetch of remote.json; otherwise the request count would be above zero even
        // for a job that contacts no server.
        _fx.Served.Server.ClearRequests();
    }

    [Theory]
    [InlineData(false, "fail:mainapp")]
    [InlineData(true, "complete:mainapp")]
    public void A_remote_list_without_addresses_fails_at_once_unless_testLocalUrl_keeps_the_local_list(bool testLocalUrl, string outcome)
    {
        _fx.Dispose();
        _fx = new UpdateFixture(config: "{\"wrapVersion\":1,\"testLocalUrl\":" + (testLocalUrl ? "true" : "false") + "}");
        _fx.Publish("mainapp", UpdateFixture.Files("mainapp", 1), withPackage: true);
        ServeRemoteServerList("""{"urls":[{"url":""}],"test_urls":[{"url":"","slash":"/","suffix":""},null]}""");

        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();

        Assert.Equal([outcome], _fx.Calls);
        // Failing at once means without a single request, while the local list leads the job to
        // the published files.
        Assert.Equal(testLocalUrl, _fx.Served.Server.Requests.Count > 0);
    }

    [Fact]
    public void A_readable_remote_list_replaces_the_servers_for_this_and_later_jobs()
    {
        _fx.Publish("mainapp", UpdateFixture.Files("mainapp", 1), withPackage: true);
        // The suffix marks this entry: a request with "?from=remote" can only come from the remote
        // list, although the address is the fixture's own.
        ServeRemoteServerList("{\"urls\":[],\"test_urls\":[{\"url\":\"" + _fx.Served.BaseAddress + "\",\"slash\":\"/\",\"suffix\":\"from=remote\"}]}");

        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();

        Assert.Equal(["complete:mainapp"], _fx.Calls);
        Assert.Contains(_fx.Served.Server.Requests, r => r.Path.EndsWith("mainapp.zip.txt", StringComparison.Ordinal) && r.Query == "?from=remote");
        // Read after the job has ended, so the remote entry is shown to outlast it.
        Assert.Equal("from=remote", _fx.Controller.currentServer.suffix);
    }

    [Fact]
    public void An_unreadable_remote_list_is_logged_between_banners_and_the_lists_in_force_stay()
    {
        _fx.Publish("mainapp", UpdateFixture.Files("mainapp", 1), withPackage: true);
        ServeRemoteServerList("{not json");
        // Opened after the remote values were loaded, so the errors examined below come from the
        // job.
        using var log = new LogCapture();

        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();

        Assert.Equal(["complete:mainapp"], _fx.Calls);
        var errors = log.Errors.ToList();
        var first = errors.IndexOf("============RemoteConfig Error==============");
        Assert.True(first >= 0);
        Assert.Equal("{not json", errors[first + 1]);
        // The raw value sits at first + 1 and one further line at first + 2, which puts the
        // closing banner at first + 3.
        Assert.Equal("============RemoteConfig Error==============", errors[first + 3]);
    }

    [Fact]
    public void Server_entries_that_are_not_http_or_https_or_are_link_local_are_skipped_with_a_warning()
    {
        var files = UpdateFixture.Files("puzzle", 2, "from the server");
        _fx.Publish("puzzle", files, withPackage: true);
        // A tree on the device that the hostile entries point at, with a package of its own.
        var local = Path.Combine(_fx.Data + "-cache", "local-tree");
        Directory.CreateDirectory(Path.Combine(local, UpdateFixture.Root));
        // With these copies the local tree is a complete package source, so a job that followed a
        // local entry could succeed and would be caught by the server asserts.
        foreach (var name in new[] { "puzzle.zip", "puzzle.zip.txt", "puzzle.txt" })
            File.Copy(Path.Combine(_fx.Served.Root, UpdateFixture.Root, name), Path.Combine(local, UpdateFixture.Root, name));
        string[] hostile = ["file://" + local + "/", "jar:file://" + local + "/x.apk!/", local + "/", "http://169.254.169.254/"];
        // The usable address comes last, so the job has to pass over all four hostile ones to
        // reach it.
        var entries = string.Join(",", hostile.Append(_fx.Served.BaseAddress).Select(url => "{\"url\":\"" + url + "\"}"));
        ServeRemoteServerList("{\"urls\":[],\"test_urls\":[" + entries + "]}");
        using var log = new LogCapture();

        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd(settleFrames: 20);

        Assert.Equal(["complete:puzzle"], _fx.Calls);
        Assert.Equal(_fx.Served.BaseAddress, _fx.Controller.currentServer.url);
        foreach (var url in hostile) Assert.Contains(log.Warnings, w => w.Contains("content server skipped", StringComparison.Ordinal) && w.EndsWith(url, StringComparison.Ordinal));
        // Skipping must happen before the probe: a CheckURL line may name no address but the
        // served one.
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("CheckURL:", StringComparison.Ordinal) && !l.Contains(_fx.Served.BaseAddress, StringComparison.Ordinal));
    }
}
