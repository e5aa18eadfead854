/*
 * Checks how RemoteConfigManager reads values, decides whether the version is the newest and
 * reports fetches. Most tests write an activated set to disk through Activated, which also
 * installs a service with no address, and then question a new manager. The fetch tests point the
 * service at the local server and step frames until the completion line is logged.
 * RemoteConfigManager.Service is static, so it must be set before the manager is asked anything.
 */
using ContentServer;
using Engine.App;
using Platform.RemoteConfig;
using Shell.Sdk;

namespace Shell.Tests.Sdk;

public sealed class RemoteConfigManagerTests : IDisposable
{
    readonly ShellHost _host = new(RuntimePlatform.Android);

    public void Dispose() => _host.Dispose();

    /// <summary>A service whose last activated set, kept on disk by an earlier run, is these values.</summary>
    void Activated(string json)
    {
        // The service finds its kept values under this exact path in the data directory, and the
        // file is written before the service is created.
        var kept = Path.Combine(_host.DataPath, "remoteconfig", "activated.json");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllText(kept, json);
        RemoteConfigManager.Service = new HttpRemoteConfigService("", _host.DataPath);
    }

    [Theory]
    [InlineData("""{"a":"1","b":"x y"}""", "a", "1")]
    [InlineData("""{"a":"1","b":"x y"}""", "b", "x y")]
    [InlineData("""{"a":"1","b":"x y"}""", "c", "")]
    [InlineData("""{"a":"1","b":"x y"}""", null, """{"a":"1","b":"x y"}""")]
    [InlineData("""{"n":5,"m":"z"}""", "n", "m")]
    [InlineData("""{"ba":"1","a":"2"}""", "a", "1")]
    [InlineData("""{"a":5}""", "a", "")]
    [InlineData("""{"a" "1"}""", "a", "")]
    [InlineData("""{"a": "unclosed}""", "a", "")]
    public void GetRemoteValue_picks_the_quoted_text_after_the_key(string value, string? key, string expected)
    {
        // Serialising the value escapes its quotes, so the inner document is stored as plain text
        // under "v".
        Activated("""{"v":""" + System.Text.Json.JsonSerializer.Serialize(value) + "}");

        // The rows pin a text search, not JSON parsing. Key "n" in {"n":5,"m":"z"} yields "m", the
        // next quoted text, and "a" is found at the end of "ba". A missing colon or closing quote
        // gives empty text, and a null key returns the whole value.
        Assert.Equal(expected, new RemoteConfigManager().GetRemoteValue("v", key));
    }

    [Fact]
    public void A_name_without_a_value_reads_as_empty_text()
    {
        Activated("{}");

        Assert.Equal("", new RemoteConfigManager().GetRemoteValue("missing"));
        Assert.Equal("", new RemoteConfigManager().GetRemoteValue("missing", "k"));
    }

    // remote "newest_version" value (null: none), SDK configuration document (null: never handed over)
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(null, """{"other":1}""", true)]
    [InlineData(null, """{"newest_version":{"newest_version":false}}""", false)]
    [InlineData("""{"newest_version":false}""", """{"newest_version":{"newest_version":true}}""", false)]
    [InlineData("""{"newest_version":true}""", """{"newest_version":{"newest_version":false}}""", true)]
    [InlineData("""{}""", """{"newest_version":{"newest_version":false}}""", true)]
    [InlineData("""not json""", """{"newest_version":{"newest_version":false}}""", false)]
    [InlineData("""not json""", null, true)]
    public void IsNewestVersion_takes_the_remote_value_then_the_configured_default(string? remote, string? document, bool newest)
    {
        // A null remote leaves the name out altogether, which differs from the row where the value
        // is an empty object.
        Activated(remote is null ? "{}" : """{"newest_version":""" + System.Text.Json.JsonSerializer.Serialize(remote) + "}");
        var manager = new RemoteConfigManager();
        if (document is not null) manager.SetDefaultValue(document);
        // Capturing starts after the setup, so only errors logged by IsNewestVersion are counted.
        using var log = new LogCapture();

        // A readable remote value decides alone: {} counts as newest even when the configured
        // default is false. Only an absent or unreadable value falls back to the default, and
        // without a default the answer is true.
        Assert.Equal(newest, manager.IsNewestVersion());
        Assert.Equal(remote == "not json" ? 2 : 0, log.Errors.Count(e => e == "============RemoteConfig Error=============="));
    }

    [Fact]
    public void In_the_editor_every_answer_is_neutral()
    {
        // Both values would give other answers if they were read: false for the version and "1"
        // for key "a".
        Activated("""{"newest_version":"{\"newest_version\":false}","v":"{\"a\":\"1\"}"}""");
        // The host was built for Android, so the platform is switched here before the manager is
        // created.
        AppInfo.Platform = RuntimePlatform.Editor;
        var manager = new RemoteConfigManager();

        manager.Init();
        Assert.Null(manager.FetchDataAsync());
        Assert.Equal("", manager.GetRemoteValue("v"));
        Assert.Equal("", manager.GetRemoteValue("v", "a"));
        Assert.True(manager.IsNewestVersion());
    }

    [Fact]
    public void A_fetch_activates_the_served_values_on_the_main_thread()
    {
        File.WriteAllText(Path.Combine(_host.ServerRoot, "remote.json"), """{"main_app_urls":"{\"urls\":[]}"}""");
        RemoteConfigManager.Service = new HttpRemoteConfigService(_host.Server.BaseAddress + "remote.json", _host.DataPath);
        var manager = new RemoteConfigManager();
        using var log = new LogCapture();

        manager.Init();
        manager.FetchDataAsync();
        // The new values count only once activated, so reading before this line appears could miss
        // them.
        _host.StepUntil(() => log.Infos.Any(l => l.StartsWith("Remote data loaded and ready for use. Last fetch time ")));

        Assert.Equal("""{"urls":[]}""", manager.GetRemoteValue("main_app_urls"));
        Assert.Contains("RemoteConfigManager Init...", log.Infos);
        Assert.Contains("Fetching data...", log.Infos);
    }

    [Fact]
    public void A_failed_fetch_is_a_warning_with_the_status_name()
    {
        // The fault answers for the address itself, so no remote.json has to be published.
        _host.Server.SetFault(new FaultRule { Prefix = "/remote.json", Status = 500 });
        RemoteConfigManager.Service = new HttpRemoteConfigService(_host.Server.BaseAddress + "remote.json", _host.DataPath);
        using var log = new LogCapture();

        new RemoteConfigManager().FetchDataAsync();
        _host.StepUntil(() => log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("FetchComplete")));

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "FetchComplete was unsuccessful\nLastFetchStatus: Failure");
    }
}
