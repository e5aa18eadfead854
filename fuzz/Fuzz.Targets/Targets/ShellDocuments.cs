using Shell.Sdk;
using Shell.Store;
using Shell.Update;
using static Fuzz.Targets.FuzzInput;

namespace Fuzz.Targets;

/// <summary>The JSON documents the shell reads: config.json, deployment.json, the SDK configuration, "main_app_urls".</summary>
internal static class ShellDocuments
{
    public static IEnumerable<FuzzTarget> All()
    {
        yield return new FuzzTarget("config", Config, [],
            () => [Bytes("""{"DebugMode":true,"UpdateMode":true,"wrapVersion":1,"resVersion":1,"timeOut":10,"eventLevel":0,"testLocalUrl":false,"iosLocalPro":"coloring","androidLocalPro":"coloring","subappName":["puzzle","coloring"],"subappVersion":[1,2]}""")]);
        yield return new FuzzTarget("deployment", Deployment, [],
            () => [Bytes("""{"studio":"zvq","configHostLabel":"config","configHostAddress":"","storageHostLabel":"res","deliveryHostLabel":"cdn","chinaHostLabel":"res"}""")]);
        yield return new FuzzTarget("sdk-config", SdkConfig, [], () => [Bytes(SdkSeed)]);
        yield return new FuzzTarget("main-app-urls", MainAppUrls, [],
            () => [Bytes("""{"urls":[{"url":"https://res.example.com/","slash":"/","suffix":""}],"test_urls":[{"url":"http://127.0.0.1:8080/","slash":"_","suffix":"k=1"},null]}""")]);
    }

    const string SdkSeed = """
        {"remote_config":{"ADMOB_APP_ID":"a","PHONE_REWARDED_IDS":"r1,r2","PHONE_INTERSTITIAL_CROSS_IDS":"i1","PAD_REWARDED_IDS":"r3","PAD_INTERSTITIAL_CROSS_IDS":"i2,i3","BANNER_TIMER":10},
         "more_games":{"apps":[{"app_type":"game","store_id":"1","icon_name":"puzzle","icon":"https://x/p.png"}]},
         "vitial_phone":{"apps":[{"type":"image","frequency":2,"rank":1,"image_download_url":"https://x/a.png"}]},
         "vitial_tablet":{"apps":[]}}
        """;

    // As the launch does: the record member by member, then every accessor the shell reads it through.
    static bool Config(byte[] input)
    {
        var text = Text(input);
        var parsed = JsonRecords.TryReadEachMember<AppConst.Config>(text, out _, out var memberErrors);
        AppConst.SetConfig(text);
        foreach (var name in AppConst.getAllSubAppName() ?? []) AppConst.getSubAppVersion(name);
        _ = AppConst.getAndroidLocalPro().Split(',');
        _ = AppConst.getIosLocalPro().Split(',');
        return parsed is not null && memberErrors.Count == 0;
    }

    static bool Deployment(byte[] input)
    {
        var settings = DeploymentSettings.Parse(Text(input));
        _ = settings.ConfigBaseAddress;
        _ = settings.ContentHostAddresses(inChina: true);
        _ = settings.ContentHostAddresses(inChina: false);
        return true;
    }

    // The records the SDK manager takes from the document, and the comparison with the stored one.
    static bool SdkConfig(byte[] input)
    {
        var text = Text(input);
        var remotes = JsonRecords.TryRead<Remotes>(text, out _);
        var moregames = JsonRecords.TryRead<Moregames>(text, out _);
        var vitials = JsonRecords.TryRead<Vitials>(text, out _);
        // Against itself every entry of every list is compared field by field, as a refresh with no change does.
        _ = SdkConfigComparison.Differs(text, text, tablet: false);
        _ = SdkConfigComparison.Differs(text, text, tablet: true);
        _ = SdkConfigComparison.Differs(text, SdkSeed, tablet: false);
        return remotes is not null && moregames is not null && vitials is not null;
    }

    // As the server probe does: the list for the build, every address formed from each usable server.
    static bool MainAppUrls(byte[] input)
    {
        if (!ServerLists.TryParseRemote(Text(input), out var remote)) return false;
        foreach (var server in (remote.urls ?? []).Concat(remote.test_urls ?? []))
        {
            if (server is null || string.IsNullOrEmpty(server.url)) continue;
            var root = ContentAddress.RootPath(1);
            _ = Engine.Web.WebAddress.Parse(ContentAddress.Probe(server, root, "mainapp.zip.txt"));
            _ = ContentAddress.FileList(server, root, "mainapp", DateTime.UnixEpoch);
            _ = ContentAddress.ContentFile(server, root, "mainapp/a.pak3d", "0123456789abcdef0123456789abcdef");
            _ = ContentAddress.Below(server, root, "mainapp.zip") + ContentAddress.QueryTail(server);
        }
        return true;
    }
}
