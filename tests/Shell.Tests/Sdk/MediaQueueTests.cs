/*
 * Checks how pictures, videos and icons for house ads and the more-games list are queued and then
 * downloaded. MediaQueueTests works offline: it fills the manager's two lists by hand, calls
 * AddMoregameIconAndVitial and inspects the resulting DownloadList without fetching anything.
 * MediaDownloadTests publishes a document and media on the fixture's server, runs Init and steps
 * until files, flags or log lines show the outcome. Together they cover the queue order, what is
 * left out of it, retries after failures, and media or documents that cannot be stored.
 */
using ContentServer;
using Engine.App;
using Shell.Sdk;

namespace Shell.Tests.Sdk;

public sealed class MediaQueueTests : IDisposable
{
    const string Web = "http://media.example/";
    readonly SdkFixture _sdk = new(offline: true);
    readonly SDKManager _manager;

    public MediaQueueTests()
    {
        _manager = SDKManager.Instance;
        _manager.thirdAdsOpen = false;
    }

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Passing a picture name makes two ads share one picture address. The exist flags stay false,
    /// so whatever the checks see in them was set by the queueing code.
    /// </summary>
    static VitialStruct Ad(string name, string? picture = null) => new()
    {
        video_download_url = Web + "v/" + name + ".mp4",
        image_download_url = Web + "p/" + (picture ?? name) + ".png",
        store_id = "com.studio." + name,
        rank = 1,
    };

    /// <summary>
    /// An empty store stands for the id derived from the icon's name.
    /// </summary>
    static MoregameStruct Icon(string name, string store = "") => new()
    {
        icon_name = name + ".png",
        icon = Web + "i/" + name + ".png",
        store_id = store.Length > 0 ? store : "com.studio." + name,
    };

    /// <summary>
    /// Cuts the common prefix by its length, so it suits only addresses that begin with Web.
    /// </summary>
    List<string> Queue() => _manager.DownloadList.Select(d => d.url[Web.Length..]).ToList();

    [Fact]
    public void Three_house_ads_and_four_icons_queue_in_the_interleaved_order()
    {
        _manager.vitialList = [Ad("a"), Ad("b"), Ad("c")];
        _manager.moregameList = [Icon("m1"), Icon("m2"), Icon("m3"), Icon("m4")];

        _manager.AddMoregameIconAndVitial();

        // Each video is followed by its own picture. One icon comes after the first ad and the
        // other three after the second, so the third ad waits behind all four.
        Assert.Equal(["v/a.mp4", "p/a.png", "i/m1.png", "v/b.mp4", "p/b.png", "i/m2.png", "i/m3.png", "i/m4.png", "v/c.mp4", "p/c.png"], Queue());
        // The kind of medium decides the folder, vitial for house ads and moregame for icons.
        Assert.Equal(Path.Combine(_sdk.SdkDir, "vitial") + "/a.mp4", _manager.DownloadList[0].path);
        Assert.Equal(Path.Combine(_sdk.SdkDir, "moregame") + "/m1.png", _manager.DownloadList[2].path);
    }

    [Theory]
    [InlineData("file:///etc/")]
    [InlineData("jar:file:///data/app/base.apk!/")]
    [InlineData("/etc/")]
    [InlineData("http://169.254.169.254/latest/")]
    public void Media_addresses_that_are_not_http_or_https_or_are_link_local_are_skipped_with_a_warning(string place)
    {
        // The capture has to be running before the queue is built, since the warnings are written
        // during that call.
        using var log = new LogCapture();
        _manager.vitialList = [new VitialStruct { video_download_url = place + "a.mp4", image_download_url = Web + "p/a.png", store_id = "com.studio.a", rank = 1 }];
        _manager.moregameList = [new MoregameStruct { icon_name = "m1.png", icon = place + "m1.png", store_id = "com.studio.m1" }];

        _manager.AddMoregameIconAndVitial();

        // Addresses are judged one by one: the ad loses its video but keeps its picture. That
        // makes two warnings, one for the video and one for the icon.
        Assert.Equal(["p/a.png"], Queue());
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("media address skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Icons_still_held_when_the_house_ads_are_done_go_to_the_end()
    {
        // One byte is enough for the video to count as present, so this check looks at the file's
        // existence and not at its content.
        File.WriteAllBytes(Path.Combine(Dir("vitial"), "b.mp4"), [1]);
        File.WriteAllBytes(Path.Combine(Dir("vitial"), "b.png"), SdkFixture.Png());
        _manager.vitialList = [Ad("a"), Ad("b")];
        _manager.moregameList = [Icon("m1"), Icon("m2"), Icon("m3")];

        _manager.AddMoregameIconAndVitial();

        // Only one ad is left to download, so the icons that would have been spread between later
        // ads follow one after another.
        Assert.Equal(["v/a.mp4", "p/a.png", "i/m1.png", "i/m2.png", "i/m3.png"], Queue());
        Assert.True(_manager.vitialList[1].video_exist && _manager.vitialList[1].image_exist);
    }

    [Fact]
    public void Installed_apps_and_shared_addresses_are_not_queued_and_icons_on_disk_are_loaded()
    {
        // The list holds store ids, which are compared with those of both ads and icons.
        _manager.appInstallList.AddRange(["com.studio.b", "com.studio.m2"]);
        File.WriteAllBytes(Path.Combine(Dir("moregame"), "m3.png"), SdkFixture.Png());
        _manager.vitialList = [Ad("a"), Ad("b"), Ad("c", picture: "a")];
        _manager.moregameList = [Icon("m1"), Icon("m2"), Icon("m3")];

        _manager.AddMoregameIconAndVitial();

        // b and m2 are installed, m3 is already on disk, and c adds only its video because its
        // picture address was queued for a.
        Assert.Equal(["v/a.mp4", "p/a.png", "i/m1.png", "v/c.mp4"], Queue());
        Assert.True(_manager.vitialList[1].isInstall);
        Assert.True(_manager.moregameList[1].isInstall);
        // An icon found on disk gets its sprite during queueing, while m1 has none until its
        // download is done.
        Assert.NotNull(_manager.moregameList[2].sprite);
        Assert.Null(_manager.moregameList[0].sprite);
    }

    // Download addresses and icon names that would put a file outside the media folders.
    [Theory]
    [InlineData("v/..%2F..%2Fevil.mp4", "p/ok.png", "ok.png")]
    [InlineData("v/ok.mp4", "p/%2E%2E", "ok.png")]
    [InlineData("v/", "p/ok.png", "ok.png")]
    [InlineData("v/ok.mp4", "p/a%5Cb.png", "ok.png")]
    [InlineData("v/ok.mp4", "p/ok.png", "../../evil.png")]
    [InlineData("v/ok.mp4", "p/ok.png", "sub/evil.png")]
    public void A_medium_whose_name_is_not_a_plain_file_name_is_skipped_with_an_error(string video, string picture, string iconName)
    {
        _manager.vitialList = [new VitialStruct { video_download_url = Web + video, image_download_url = Web + picture, rank = 1 }];
        _manager.moregameList = [new MoregameStruct { icon_name = iconName, icon = Web + "i/x.png", store_id = "s" }];

        _manager.AddMoregameIconAndVitial();

        // A name is judged after unescaping: %2F gives a slash, %2E%2E gives two dots, %5C gives a
        // backslash, and v/ leaves an empty name. One bad name drops both media of the ad, so the
        // count is 0 and not 1. The icon is judged separately and can still be queued.
        var plainAd = !video.Contains("%2F") && video != "v/" && !picture.Contains('%');
        var plainIcon = !iconName.Contains('/');
        Assert.Equal(plainAd ? 2 : 0, _manager.DownloadList.Count(d => d.type == DownloadType.Ads));
        Assert.Equal(plainIcon ? 1 : 0, _manager.DownloadList.Count(d => d.type == DownloadType.Moregame));
        // The full path resolves any dots first, so a path that climbs out of the folder would not
        // pass the prefix check.
        Assert.All(_manager.DownloadList, d => Assert.StartsWith(_sdk.SdkDir + "/", Path.GetFullPath(d.path)));
        Assert.Contains(_sdk.Lines, l => l.Line.StartsWith("SDKManage ", StringComparison.Ordinal) && l.Line.Contains("not a plain file name"));
    }

    /// <summary>
    /// Creates the folder as well, so a test can put files there before the code under test has
    /// run.
    /// </summary>
    string Dir(string name)
    {
        var dir = Path.Combine(_sdk.SdkDir, name);
        Directory.CreateDirectory(dir);
        return dir;
    }
}

public sealed class MediaDownloadTests : IDisposable
{
    readonly SdkFixture _sdk = new();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// The document is published before Init, which fetches it. Network ads are switched off, so
    /// only the media work runs.
    /// </summary>
    SDKManager Start(string document)
    {
        _sdk.Publish(SdkFixture.DocumentPath, document);
        var manager = SDKManager.Instance;
        manager.thirdAdsOpen = false;
        manager.Init();
        return manager;
    }

    /// <summary>
    /// The video is plain text that includes its name, so a test can tell from the stored file that
    /// the right content arrived whole.
    /// </summary>
    void PublishMedia(params string[] names)
    {
        foreach (var name in names)
        {
            _sdk.Publish("media/" + name + ".png", SdkFixture.Png());
            _sdk.Publish("media/" + name + ".mp4", System.Text.Encoding.UTF8.GetBytes("video of " + name));
        }
    }

    [Fact]
    public void The_queue_fetches_every_medium_into_place_and_reports_each_house_ad_file()
    {
        PublishMedia("fox");
        _sdk.Publish("icons/owl.png", SdkFixture.Png());
        var manager = Start(SdkFixture.Document(vitials: SdkFixture.HouseAd(_sdk.Address, "fox", rank: 2), moregames: SdkFixture.Moregame(_sdk.Address, "owl")));

        _sdk.StepUntil(() => _sdk.Lines.Any(l => l.Line == "SDKManage Download finish"));

        var fox = manager.vitialList!.Single();
        Assert.True(fox.video_exist && fox.image_exist);
        Assert.Equal("video of fox", File.ReadAllText(Path.Combine(_sdk.SdkDir, "vitial", "fox.mp4")));
        Assert.NotNull(manager.moregameList!.Single().sprite);
        // Nothing unfinished may remain under the partial ending once the queue is done.
        Assert.Empty(Directory.EnumerateFiles(_sdk.SdkDir, "*.partial", SearchOption.AllDirectories));
        // The video comes before the picture, and the icon adds none of these events although it
        // was downloaded in the same run.
        Assert.Equal(
            ["quvo_vitial_video_download_start", "quvo_vitial_video_download_success", "quvo_vitial_image_download_start", "quvo_vitial_image_download_success"],
            _sdk.Names.Where(n => n.StartsWith("quvo_vitial_", StringComparison.Ordinal)));
        Assert.Contains("quvo_vitial_image_download_success(ads_id=QRIX207GP-Phone-Vitial-v1.0.0,name=fox-rank2)", _sdk.Events);
        // Three media were fetched, yet the value is 1, so it is not a count of files.
        Assert.Equal(1, manager.downloadNum);
    }

    [Fact]
    public void A_cut_transfer_leaves_nothing_that_counts_as_present_and_failed_media_retry_in_sixty_second_cycles()
    {
        PublishMedia("fox");
        // The video is 12 bytes long, so cutting the connection after 4 stops it partway. The
        // picture is not affected.
        _sdk.Server.SetFault(new FaultRule { Prefix = "/media/fox.mp4", DropAfterBytes = 4 });
        var manager = Start(SdkFixture.Document(vitials: SdkFixture.HouseAd(_sdk.Address, "fox")));

        _sdk.StepUntil(() => _sdk.TimesOf("SDKManage Download fail:").Count == 6, 30_000);

        var fails = _sdk.TimesOf("SDKManage Download fail:");
        Assert.True(fails[2] - fails[0] < 1, "a cycle's three attempts follow at once");
        // After the three quick attempts, the fourth failure follows within three seconds. From
        // then on there is one failure about every sixty seconds.
        Assert.InRange(fails[3] - fails[2], 0.1, 3.0);
        Assert.InRange(fails[4] - fails[3], 60.0, 60.5);
        Assert.InRange(fails[5] - fails[4], 60.0, 60.5);
        Assert.False(manager.vitialList!.Single().video_exist);
        Assert.True(manager.vitialList!.Single().image_exist);
        // The pattern also matches names that only begin with fox.mp4, so leftovers of a cut
        // transfer would be found too.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(_sdk.SdkDir, "vitial"), "fox.mp4*"));

        _sdk.Server.ClearFaults();
        // The retries continue on their own, so removing the fault is enough for the next one to
        // store the complete video.
        _sdk.StepUntil(() => manager.vitialList!.Single().video_exist, 8_000);
        Assert.Equal("video of fox", File.ReadAllText(Path.Combine(_sdk.SdkDir, "vitial", "fox.mp4")));
    }

    [Fact]
    public void Two_house_ads_sharing_one_picture_both_count_it_as_present_once_downloaded()
    {
        PublishMedia("fox", "owl");
        // Only the picture address is swapped, so owl keeps its own video and store id but points
        // to fox's picture.
        var owlWithFoxPicture = SdkFixture.HouseAd(_sdk.Address, "owl", store: "com.studio.owl").Replace("media/owl.png", "media/fox.png", StringComparison.Ordinal);
        var manager = Start(SdkFixture.Document(vitials: SdkFixture.HouseAd(_sdk.Address, "fox") + "," + owlWithFoxPicture));

        _sdk.StepUntil(() => _sdk.Lines.Any(l => l.Line == "SDKManage Download finish"));

        Assert.All(manager.vitialList!, ad => Assert.True(ad.image_exist && ad.video_exist, ad.store_id));
        Assert.Equal(1, manager.downloadNum);
    }

    // A medium that cannot be stored (here a folder stands in its place) is logged and left for a
    // later cycle; the rest of the queue goes on.
    [Fact]
    public void A_medium_that_cannot_be_written_is_logged_and_the_queue_goes_on()
    {
        PublishMedia("fox");
        var blocked = Path.Combine(_sdk.SdkDir, "vitial", "fox.mp4");
        // The folder takes the exact path of the video and must be there before Start, so that
        // storing the file fails.
        Directory.CreateDirectory(blocked);
        var manager = Start(SdkFixture.Document(vitials: SdkFixture.HouseAd(_sdk.Address, "fox")));

        _sdk.StepUntil(() => manager.vitialList?.Single().image_exist == true, 5_000);

        Assert.False(manager.vitialList!.Single().video_exist);
        Assert.Contains(_sdk.Lines, l => l.Line.StartsWith("SDKManage could not write " + blocked, StringComparison.Ordinal));
        // With the path free again, a later cycle fetches the video without a restart.
        Directory.Delete(blocked);
        _sdk.StepUntil(() => manager.vitialList!.Single().video_exist, 8_000);
    }

    // The downloaded document cannot be stored: the run goes on as without a download, on the
    // stored document when there is one, else on the built-in ad settings.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_document_that_cannot_be_written_is_logged_and_the_run_goes_on_as_offline(bool storedBefore)
    {
        if (storedBefore) _sdk.Stored(SdkFixture.Document("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-old\""));
        // A folder under the document's file name makes storing the download fail.
        Directory.CreateDirectory(Path.Combine(_sdk.SdkDir, "com.studio.kidsshell.1.0.0.json"));
        var manager = Start(SdkFixture.Document("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-new\""));

        _sdk.StepUntil(() => manager.remoteAds is not null, 2_000);

        Assert.Contains(_sdk.Lines, l => l.Line.StartsWith("SDKManage could not write ", StringComparison.Ordinal));
        // ADMOB-new must not turn up in either case, although that document was downloaded.
        // Without a stored document the ids are the defaults of a new RemoteStruct, and the house
        // ad list stays null.
        Assert.Equal(storedBefore ? ["ADMOB-old"] : [new RemoteStruct().PHONE_INTERSTITIAL_CROSS_IDS], manager.remoteAds!.interstitialId);
        Assert.Equal(storedBefore, manager.vitialList is not null);
    }

    [Fact]
    public void Without_permission_the_queue_pauses_twenty_seconds_after_the_third_picture()
    {
        PublishMedia("a", "b", "c", "d");
        var ads = string.Join(",", new[] { "a", "b", "c", "d" }.Select(n => SdkFixture.HouseAd(_sdk.Address, n)));
        var manager = SDKManager.Instance;
        // Set before Start, because Init may begin the queue. Start then works on the same shared
        // instance, so its return value is not needed.
        manager.canDownloadQuvo = false;
        Start(SdkFixture.Document(vitials: ads));

        _sdk.StepUntil(() => manager.vitialList?.All(v => v.image_exist && v.video_exist) == true, 10_000);

        // Successes alternate between video and picture, so odd positions are pictures. The third
        // picture is at position 5 and the fourth video at position 6, and the pause lies between
        // them.
        var pictures = _sdk.TimesOf("SDKManage Download success:").Where((_, i) => i % 2 == 1).ToList();
        var fourthVideo = _sdk.TimesOf("SDKManage Download success:")[6];
        Assert.InRange(fourthVideo - pictures[2], 20.0, 22.5);
        // Nothing in the test grants the permission, so the manager has set it itself by the time
        // the queue has finished.
        Assert.True(manager.canDownloadQuvo);
    }
}
