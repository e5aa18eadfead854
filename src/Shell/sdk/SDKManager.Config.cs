using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.App;
using Engine.Tasks;
using Engine.Web;
using Shell.Bridge;
using Shell.Download;
using Shell.Store;

namespace Shell.Sdk;

// Start-up and the SDK configuration document: download with retries, acceptance, and applying it.
public sealed partial class SDKManager
{
    const int ConfigAttempts = 3;
    const float OfflineRetrySeconds = 10f;
    const int RequestTimeoutSeconds = 30;

    // A full day: a refresh is due once more than this many seconds have passed.
    const int RefreshAfterSeconds = 86_399;

    /// <summary>Starts the service: the configuration download, the ad network, then the remote values. Runs once.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        Directory.CreateDirectory(fileDir);
        Directory.CreateDirectory(fileDir + "/moregame");
        Directory.CreateDirectory(fileDir + "/vitial");
        srcFilePath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}.{2}.json", fileDir, bundleId, version);
        desFilePath = fileDir + "/sdkconfig.json";
        StartTask(DownloadConfig(downloadurl, ConfigAttempts));
        InterfaceManager.GetAllAppInstall(appInstallList);
        SendEvent("interstitial_ads_request", quvo_ads_id, "");
        if (thirdAdsOpen) applovin.Init();
        StartTask(InitRemoteConfig());
    }

    IEnumerator InitRemoteConfig()
    {
        yield return new WaitSeconds(1f);
        remoteConfig.Init();
        yield return new WaitSeconds(0.5f);
        remoteConfig.FetchDataAsync();
        remoteInit = true;
    }

    IEnumerator DownloadConfig(string url, int times)
    {
        for (var i = 0; i < times; i++)
        {
            configDownloadStartTime = NowMilliseconds;
            using var request = new WebRequest(url) { TimeoutSeconds = RequestTimeoutSeconds, MaxBodyBytes = Shell.Update.TextRequest.MaxBytes };
            request.Send();
            yield return request;

            var body = request.Result == WebResult.Success ? request.Text : null;
            if (request.Result is not (WebResult.ConnectionError or WebResult.ProtocolError) && IsJsonObject(body))
            {
                Log.Info(LogPrefix + "Download Config success:" + srcFilePath);
                var stored = TryWrite(() => StagedWrite(srcFilePath, System.Text.Encoding.UTF8.GetBytes(body!)), srcFilePath);
                SendEvent("rc_complete", "", "");
                if (stored) CheckDataUpdate();
                else GoOnWithoutDownload();
                yield break;
            }

            // NOTE: an answer that is not a JSON object is a failed attempt, so a broken upload never replaces the stored document.
            if (request.Result == WebResult.Success) Log.Error(LogPrefix + "Download Config not a JSON document:" + url);
            Log.Info(LogPrefix + "Download Config fail:" + url);
            SendEvent("rc_timeout", "", "");
            if (i + 1 < times) continue;
            if (!File.Exists(desFilePath))
            {
                InitRemote(null);
                yield return new WaitSeconds(OfflineRetrySeconds);
                StartTask(DownloadConfig(url, 1));
            }
            else
            {
                InitData();
            }
        }
    }

    /// <summary>Accepts a freshly downloaded configuration: notes whether it changed, stores it, applies it.</summary>
    public void CheckDataUpdate()
    {
        if (File.Exists(desFilePath))
        {
            if (!isConfigChange)
                isConfigChange = SdkConfigComparison.Differs(File.ReadAllText(srcFilePath), File.ReadAllText(desFilePath), IsTablet);
        }
        // One rename replaces the stored document, so a crash leaves the old or the new one.
        if (TryWrite(() => File.Move(srcFilePath, desFilePath, overwrite: true), desFilePath)) InitData();
        else GoOnWithoutDownload();
    }

    // A document that could not be stored is as good as none downloaded: the stored one, else the built-in settings.
    void GoOnWithoutDownload()
    {
        if (File.Exists(desFilePath)) InitData();
        else InitRemote(null);
    }

    /// <summary>Runs a write into the data directory; a failure (disk full, no access) is logged, not thrown.</summary>
    static bool TryWrite(Action write, string path)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogPrefix + "could not write " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Applies the accepted configuration: ad settings, lists, the daily frequency refresh, the media queue.</summary>
    public void InitData()
    {
        if (!File.Exists(desFilePath)) return;
        var text = File.ReadAllText(desFilePath);
        InitRemote(text);
        moregameList = JsonRecords.TryRead<Moregames>(text, out _)?.more_games.apps ?? [];
        var vitials = JsonRecords.TryRead<Vitials>(text, out _);
        vitialList = (IsTablet ? vitials?.vitial_tablet.apps : vitials?.vitial_phone.apps) ?? [];

        var now = (int)Clock.GetUtcNow().ToUnixTimeSeconds();
        var configTime = Preferences.GetInt("ConfigTime");
        Log.Info(LogPrefix + "time:" + now + ":" + configTime);
        Log.Info(LogPrefix + "Config Change " + (isConfigChange ? "True" : "False"));
        if (isConfigChange || configTime == 0 || now - configTime > RefreshAfterSeconds)
        {
            for (var i = 0; i < vitialList.Length; i++)
            {
                vitialList[i].leftFrequency = vitialList[i].frequency;
                Preferences.SetInt(LeftFrequencyKey(i), vitialList[i].frequency);
            }
            Preferences.SetInt("ConfigTime", now);
            Preferences.SetInt("moregameicon", -1);
            Log.Info(LogPrefix + "Config refresh");
        }
        else
        {
            for (var i = 0; i < vitialList.Length; i++) vitialList[i].leftFrequency = Preferences.GetInt(LeftFrequencyKey(i));
        }
        Preferences.Save();
        remoteConfig.SetDefaultValue(text);
        AddMoregameIconAndVitial();
        StartTask(DownloadFile(3));
    }

    /// <summary>Takes the ad settings once per run: from the document, or the built-in ones when there is none.</summary>
    public void InitRemote(string? configTxt)
    {
        if (remoteAds is not null) return;
        remoteAds = configTxt is null ? new RemoteStruct() : JsonRecords.TryRead<Remotes>(configTxt, out _)?.remote_config ?? new RemoteStruct();
        if (IsTablet)
        {
            remoteAds.interstitialId = remoteAds.PAD_INTERSTITIAL_CROSS_IDS.Split(',');
            remoteAds.rewardId = remoteAds.PAD_REWARDED_IDS.Split(',');
        }
        else
        {
            remoteAds.interstitialId = remoteAds.PHONE_INTERSTITIAL_CROSS_IDS.Split(',');
            remoteAds.rewardId = remoteAds.PHONE_REWARDED_IDS.Split(',');
        }
        if (thirdAdsOpen) StartTask(AddApplovinAds());
    }

    internal static string LeftFrequencyKey(int index) => "vitialLeftFrequency" + index.ToString(CultureInfo.InvariantCulture);

    static bool IsJsonObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Writes a file under a temporary name and renames it into place once complete.</summary>
    static void StagedWrite(string path, byte[] bytes)
    {
        if (File.Exists(path)) File.Delete(path);
        StagedFile.Write(path, bytes);
    }
}
