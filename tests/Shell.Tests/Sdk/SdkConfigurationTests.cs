/*
 * Runs SDKManager on a headless host in virtual time and checks which configuration it settles on,
 * when it retries, and what it leaves on disk and in Preferences. The download tests prepare the
 * stored file and the served answer first, then call Init, step frames until a result shows, and
 * read the manager, the journal or the log. That order matters because Init begins the work and
 * later frames carry it out. SDKManager.Instance and DeploymentSettings.Current are shared by the
 * whole process, so a test that uses them creates its SdkFixture first. Document comparison is
 * tested on plain strings, without a manager.
 */
using Engine.App;
using Shell.Sdk;
using Shell.Store;

namespace Shell.Tests.Sdk;

public sealed class SdkConfigurationTests
{
    /// <summary>
    /// These are fragments that go inside the braces of remote_config. The word after "ADMOB-"
    /// marks the source, and the first test looks for that mark in the kept file.
    /// </summary>
    const string StoredIds = "\"PHONE_REWARDED_IDS\":\"ADMOB-stored-r\",\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-stored-i\"";
    const string NewIds = "\"PHONE_REWARDED_IDS\":\"ADMOB-new-r1,ADMOB-new-r2\",\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-new-i\"";

    /// <summary>
    /// Returns the same instant on each read of the UTC time, so a stored refresh time can be
    /// compared exactly instead of within a tolerance.
    /// </summary>
    sealed class FixedClock(long seconds) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(seconds);
    }

    public enum Served { Offline, NewDocument, NotJson }

    // Served: what the configuration host answers; stored: whether an earlier run left a document.
    // After 25 virtual seconds: failed and good downloads, the rewarded ids in force, whether the
    // house-ad list was applied, whether the document changed, and which ids the stored file holds.
    [Theory]
    [InlineData(Served.Offline, false, 5, 0, "ADMOB-rewarded-0001", false, false, null)]
    [InlineData(Served.Offline, true, 3, 0, "ADMOB-stored-r", true, false, "stored")]
    [InlineData(Served.NewDocument, true, 0, 1, "ADMOB-new-r1,ADMOB-new-r2", true, true, "new")]
    [InlineData(Served.NewDocument, false, 0, 1, "ADMOB-new-r1,ADMOB-new-r2", true, false, "new")]
    [InlineData(Served.NotJson, true, 3, 0, "ADMOB-stored-r", true, false, "stored")]
    public void The_configuration_comes_from_the_host_then_the_stored_copy_then_the_built_in_ids(
        Served served, bool stored, int timeouts, int completes, string rewarded, bool applied, bool changed, string? kept)
    {
        using var sdk = new SdkFixture(offline: served == Served.Offline);
        // Uses the path the manager reads, so it has to be written before Init. The house ad's
        // media point at the closed port, which keeps the content server out of the result.
        if (stored) sdk.Stored(SdkFixture.Document(StoredIds, SdkFixture.HouseAd(SdkFixture.ClosedPort, "stored")));
        if (served == Served.NewDocument) sdk.Publish(SdkFixture.DocumentPath, SdkFixture.Document(NewIds, SdkFixture.HouseAd(SdkFixture.ClosedPort, "new")));
        // The text stops inside a string value. The request itself succeeds but parsing cannot,
        // and the row expects the same outcome as an offline host with a stored copy.
        if (served == Served.NotJson) sdk.Publish(SdkFixture.DocumentPath, "{\"remote_config\": {\"PHONE_REWARDED_IDS\": \"ADMOB-cut");
        var manager = SDKManager.Instance;
        manager.thirdAdsOpen = false;

        manager.Init();
        sdk.StepUntil(() => manager.remoteAds is not null);
        // 25 seconds falls between two retries. Offline without a stored copy gives three attempts
        // at once, then one near 10 s and one near 20 s, hence 5 failures; with a stored copy only
        // the first three are made.
        sdk.StepSeconds(25);

        Assert.Equal(timeouts, sdk.Count("rc_timeout"));
        Assert.Equal(completes, sdk.Count("rc_complete"));
        Assert.Equal(rewarded, string.Join(",", manager.remoteAds!.rewardId!));
        Assert.Equal(applied, manager.vitialList is { Length: 1 });
        // A new document with no stored copy counts as unchanged, because there is nothing to
        // compare it with.
        Assert.Equal(changed, manager.isConfigChange);
        var file = Path.Combine(sdk.SdkDir, "sdkconfig.json");
        // The built-in ids are used without being saved, so the offline row with no stored copy
        // must end without a file.
        Assert.Equal(kept is not null, File.Exists(file));
        if (kept is not null) Assert.Contains("ADMOB-" + kept, File.ReadAllText(file));
        // Holds for each row: neither a finished nor a failed download may leave a file at
        // srcFilePath.
        Assert.False(File.Exists(manager.srcFilePath));
    }

    [Fact]
    public void A_first_start_offline_tries_three_times_at_once_then_every_ten_seconds()
    {
        using var sdk = new SdkFixture(offline: true);
        var manager = SDKManager.Instance;
        manager.thirdAdsOpen = false;

        manager.Init();
        // The fifth failure is due near 20 virtual seconds, about 1,200 frames at 60 per second,
        // so 4,000 frames leave ample room.
        sdk.StepUntil(() => sdk.TimesOf("SDKManage Download Config fail:").Count == 5, 4_000);

        // The fixture records the world clock with each log line, so these gaps are virtual
        // seconds and do not depend on the machine's speed.
        var fails = sdk.TimesOf("SDKManage Download Config fail:");
        Assert.True(fails[2] - fails[0] < 1.0, "the first three attempts follow each other at once");
        Assert.InRange(fails[3] - fails[2], 10.0, 10.5);
        Assert.InRange(fails[4] - fails[3], 10.0, 10.5);
    }

    [Fact]
    public void An_endless_document_is_refused_once_it_passes_the_text_cap()
    {
        using var sdk = new SdkFixture(offline: true);
        using var endless = new FaultServer.FaultServerHost(_ => "{\"remote_config\":{}}    "u8.ToArray());
        var address = endless.Start();
        endless.SetFault(new FaultServer.WireRule("/", FaultServer.WireFault.EndlessBody));
        // Must follow the fixture's constructor, which sets its own addresses, and come before
        // Init, which starts the download.
        DeploymentSettings.Current = new DeploymentSettings { ConfigHostAddress = address + "sdk/", AdServerUrl = address + "ads/" };
        var manager = SDKManager.Instance;
        manager.thirdAdsOpen = false;

        manager.Init();
        sdk.StepUntil(() => sdk.TimesOf("SDKManage Download Config fail:").Count == 1);

        // Each attempt stops a little past the cap instead of at the request's time-out (gigabytes on
        // loopback). The server counts what it handed to the socket, the kernel's buffers included.
        Assert.All(endless.Requests, r => Assert.InRange(r.BytesSent, 0, 4 * Shell.Update.TextRequest.MaxBytes));
    }

    // Fields compared for a change, and one that is not (pt of a house ad is not compared; "app_name" is).
    [Theory]
    [InlineData("", "", false)]
    [InlineData("\"BANNER_TIMER\":11", "", true)]
    [InlineData("\"INTERSTITIAL_REWARDED_TIMER\":5", "", false)]
    [InlineData("\"MOPUB_AD_UNIT_ID\":\"x\"", "", false)]
    [InlineData("\"ADMOB_APP_ID\":\"ADMOB-APP-0000000000 \"", "", true)]
    [InlineData("", ",\"frequency\":4", true)]
    [InlineData("", ",\"app_name\":\"Fox\"", true)]
    [InlineData("", ",\"leftFrequency\":9", false)]
    public void A_new_document_counts_as_changed_only_when_a_compared_field_differs(string remote, string houseAdExtra, bool changed)
    {
        // The stored side has no ad ids, so the remote_config rows compare a given value with an
        // absent one.
        var stored = SdkFixture.Document("", "{\"rank\":1,\"frequency\":3}", "{\"icon\":\"a\"}");
        // The extra text is appended to the same house ad. In the frequency row the key therefore
        // appears twice, as 3 and then 4, and the row yields a change only if the later value
        // counts.
        var fresh = SdkFixture.Document(remote, "{\"rank\":1,\"frequency\":3" + houseAdExtra + "}", "{\"icon\":\"a\"}");

        Assert.Equal(changed, SdkConfigComparison.Differs(fresh, stored, tablet: false));
    }

    [Fact]
    public void Only_the_house_ads_of_the_device_class_are_compared()
    {
        var stored = SdkFixture.Document(vitials: "{\"rank\":1}", tabletVitials: "{\"rank\":1}");
        var tabletChanged = SdkFixture.Document(vitials: "{\"rank\":1}", tabletVitials: "{\"rank\":2}");

        // Both calls get the same pair of documents, where only the tablet rank moves from 1 to 2,
        // so the flag alone decides the answer.
        Assert.False(SdkConfigComparison.Differs(tabletChanged, stored, tablet: false));
        Assert.True(SdkConfigComparison.Differs(tabletChanged, stored, tablet: true));
        Assert.True(SdkConfigComparison.Differs(SdkFixture.Document(moregames: "{}"), SdkFixture.Document(), tablet: false));
    }

    // Seconds since the last refresh (null: never refreshed), whether the document changed, whether the counters refill.
    [Theory]
    [InlineData(86_399, false, false)]
    [InlineData(86_400, false, true)]
    [InlineData(10, true, true)]
    [InlineData(null, false, true)]
    public void The_house_ad_frequencies_refill_once_a_day_or_on_a_changed_document(int? sinceRefresh, bool changed, bool refilled)
    {
        // With this clock, a refresh 86,399 seconds ago is stored as 1,799,913,601 and is still
        // fresh; one second earlier, at 1,799,913,600, the refill is due.
        const int now = 1_800_000_000;
        using var sdk = new SdkFixture(offline: true);
        sdk.Stored(SdkFixture.Document(vitials: SdkFixture.HouseAd(SdkFixture.ClosedPort, "a", frequency: 5) + "," + SdkFixture.HouseAd(SdkFixture.ClosedPort, "b", frequency: 9999)));
        if (sinceRefresh is { } s) Preferences.SetInt("ConfigTime", now - s);
        // The number in the key is the ad's position in the list: 0 belongs to "a" and 1 to "b".
        // Both values differ from the document's 5 and 9999, so a refill cannot be mistaken for a
        // kept counter.
        Preferences.SetInt("vitialLeftFrequency0", 1);
        Preferences.SetInt("vitialLeftFrequency1", 7);
        Preferences.SetInt("moregameicon", 2);
        var manager = SDKManager.Instance;
        manager.thirdAdsOpen = false;
        manager.Clock = new FixedClock(now);
        // Set by hand before Init, since the offline host delivers no document that could raise
        // the flag.
        manager.isConfigChange = changed;
        manager.Init();
        sdk.StepUntil(() => manager.vitialList is not null);

        Assert.Equal(refilled ? [5, 9999] : new[] { 1, 7 }, manager.vitialList!.Select(v => v.leftFrequency));
        Assert.Equal(refilled ? 5 : 1, Preferences.GetInt("vitialLeftFrequency0"));
        // A refill stamps the current time, while a skipped one must leave the old stamp, or the
        // day would start again at each launch. The null row refills, so sinceRefresh is not
        // unwrapped there.
        Assert.Equal(refilled ? now : now - sinceRefresh!.Value, Preferences.GetInt("ConfigTime"));
        Assert.Equal(refilled ? -1 : 2, Preferences.GetInt("moregameicon"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("", false)]
    [InlineData("false", false)]
    public void The_version_answer_is_true_only_for_the_exact_text_true(string message, bool upgrade)
    {
        using var sdk = new SdkFixture(offline: true);
        var answers = new List<bool>();
        SDKManager.Instance.CheckVersion(answers.Add);

        // The message is delivered by object name and method name as text, so renaming either one
        // breaks this path without a compile error. The object exists because Instance was used
        // just before.
        Engine.Core.SceneObject.Find("SDKManager")!.SendMessage("OnNeedUpgradeVersion", message);
        // A second answer reaches the same callback, which shows that the first one does not
        // unregister it.
        SDKManager.Instance.OnNeedUpgradeVersion("true");

        Assert.Equal([upgrade, true], answers);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false, "QRIX207GP-Phone-Vitial-v1.0.0", "com.studio.kidsshell/1.0.0.json")]
    [InlineData(RuntimePlatform.Android, true, "QRIX207GP-Tablet-Vitial-v1.0.0", "com.studio.kidsshell/1.0.0.json")]
    [InlineData(RuntimePlatform.IOS, true, "QRIX207IOS-Tablet-Vitial-v1.0.0", "com.studio.kidsshell-iOS/1.0.0.json")]
    [InlineData(RuntimePlatform.Editor, true, "QRIX207IOS-Tablet-Vitial-v1.0.0", "com.studio.kidsshell-iOS/1.0.0.json")]
    public void The_identity_and_address_follow_the_platform_and_device_class(RuntimePlatform platform, bool tablet, string identity, string document)
    {
        using var sdk = new SdkFixture(offline: true, tablet: tablet, platform: platform);

        // Identity and address are read without calling Init, so they must be ready as soon as the
        // instance exists.
        var manager = SDKManager.Instance;

        Assert.Equal(identity, manager.quvo_ads_id);
        // The device class changes the identity but not the address: both Android rows share one
        // document. That path is also SdkFixture.DocumentPath, where the download tests publish,
        // so the two must change together.
        Assert.Equal(SdkFixture.ClosedPort + "sdk/" + document, manager.downloadurl);
    }
}
