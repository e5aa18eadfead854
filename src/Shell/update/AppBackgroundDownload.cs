using System.Text;
using Engine.App;
using Engine.Core;
using Engine.Tasks;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Update;

/// <summary>
/// The background downloader: works through a list of sub-apps one after the other while the user
/// plays, and installs each one that is not yet pre-cached. A failure ends the whole list.
/// </summary>
public sealed partial class AppBackgroundDownload : ServiceComponent<AppBackgroundDownload>
{
    public const string MAINAPP = "mainapp";
    const string LogPrefix = "AppBackgroundDownload>> ";

    public readonly StringBuilder WebURL = new();
    readonly TransferSlots _slots;
    RemoteConfig _currRemote = new();
    string _currentSonApp = "";
    int _currentVersion = 1;

    /// <summary>Progress of the running entry, 0 to 1.</summary>
    public Action<float>? OnBGDProgress;

    /// <summary>A sub-app was pre-cached; the argument is its name.</summary>
    public Action<string>? OnBGDComplete;

    /// <summary>The list stopped on a failure; the argument is the sub-app's name.</summary>
    public Action<string>? OnBGDFail;

    /// <summary>Switches the information lines of this component.</summary>
    public bool debug = true;

    /// <summary>Called once at the next stop (a cancel, a new list, the end of the list, a failure): a joined foreground install lets go there.</summary>
    internal Action? OnNextCancel;

    FrameTask? _BGDdownloadJob;
    List<SubAppConfig>? _BGDsubAppList;
    int _BGDNowDownloadIndex = -1;
    int _BGDdownloadFileType;
    string _BGDfileExPathAB = "";
    string _BGDfileExPathRaw = "";

    // Counts cancels, so a job can tell that a callback it called has stopped or replaced its list.
    int _cancels;

    public AppBackgroundDownload() => _slots = new TransferSlots(clearsAfterUse: true, () => debug);

    /// <summary>Seconds without a received byte before a request or transfer of a job fails.</summary>
    internal float StallSeconds
    {
        get => _slots.StallSeconds;
        set => _slots.StallSeconds = value;
    }

    /// <summary>True when the background downloader exists.</summary>
    public static bool IsInited => HasInstance;

    /// <summary>Takes the server list of the foreground controller, as both production and test list.</summary>
    public void SetConfigUrl(List<ConfigUrls> servers)
    {
        _currRemote = new RemoteConfig { urls = [.. servers], test_urls = [.. servers] };
        _slots.Server = servers.FirstOrDefault() ?? new ConfigUrls();
    }

    /// <summary>The name of the sub-app being pre-cached now, or "" when idle.</summary>
    public string getNowDownloadingApp() =>
        _BGDsubAppList is { } list && _BGDNowDownloadIndex >= 0 && _BGDNowDownloadIndex < list.Count ? list[_BGDNowDownloadIndex]._ProjectName : "";

    /// <summary>The list being worked through, or null when idle.</summary>
    public List<SubAppConfig>? getDownloadSubappList() => _BGDsubAppList;

    /// <summary>Starts working through <paramref name="list"/> from its first entry that is not pre-cached.</summary>
    public void BGDDownloadSonApp(List<SubAppConfig> list, int downloadFileType, string fileExPathAB, string fileExPathRaw)
    {
        BGDCancelDownload();
        _BGDsubAppList = list;
        var index = list.FindIndex(e => !BGDCheckSubAppInstalled(e._ProjectName, downloadFileType, fileExPathAB, fileExPathRaw));
        if (index < 0)
        {
            BGDCancelDownload();
            Info("nothing to download");
            return;
        }
        _BGDNowDownloadIndex = index;
        _BGDdownloadFileType = downloadFileType;
        _BGDfileExPathAB = fileExPathAB;
        _BGDfileExPathRaw = fileExPathRaw;
        _BGDdownloadJob = StartJob();
    }

    /// <summary>Moves on to the next entry that is not pre-cached, or back to idle after the last.</summary>
    public void CheckStartNewDownload()
    {
        var list = _BGDsubAppList;
        if (list is null || _BGDNowDownloadIndex >= list.Count - 1)
        {
            BGDCancelDownload();
            return;
        }
        var next = -1;
        for (var i = _BGDNowDownloadIndex + 1; i < list.Count && next < 0; i++)
        {
            if (!BGDCheckSubAppInstalled(list[i]._ProjectName, _BGDdownloadFileType, _BGDfileExPathAB, _BGDfileExPathRaw)) next = i;
        }
        if (next < 0)
        {
            BGDCancelDownload();
            Info("All Download, nothing to download");
            return;
        }
        _BGDNowDownloadIndex = next;
        _BGDdownloadJob = StartJob();
    }

    /// <summary>Stops the running job and every transfer, and returns to idle; calls no callback.</summary>
    public void BGDCancelDownload()
    {
        var stopped = OnNextCancel;
        OnNextCancel = null;
        stopped?.Invoke();
        _cancels++;
        if (_BGDdownloadJob is not null)
        {
            StopJobChain(_BGDdownloadJob);
            _BGDdownloadJob = null;
        }
        _BGDNowDownloadIndex = -1;
        _BGDsubAppList = null;
        _BGDdownloadFileType = 0;
        _BGDfileExPathAB = "";
        _BGDfileExPathRaw = "";
        _slots.Cancel();
    }

    /// <summary>
    /// Pre-cached: the version file exists and, for the content and raw archives, the folder the
    /// prefix names for this sub-app.
    /// </summary>
    public bool BGDCheckSubAppInstalled(string name, int downloadFileType, string fileExPathAB, string fileExPathRaw)
    {
        var d = AppInfo.DataPath + "/";
        var type = (DownloadFileEnum)downloadFileType;
        if (!File.Exists(d + name + ".txt")) return false;
        if (type.HasFlag(DownloadFileEnum.ABFile) && !Directory.Exists(d + fileExPathAB + name)) return false;
        if (type.HasFlag(DownloadFileEnum.RawFile) && !Directory.Exists(d + fileExPathRaw + name)) return false;
        return true;
    }

    // An I/O error inside the job stops the list like any other failure of the running entry.
    Engine.Tasks.FrameTask StartJob()
    {
        var name = getNowDownloadingApp();
        return StartTask(JobGuard.Run(BGDDownloadNextAppZip(), LogPrefix, () => StopAndReportFail(name)));
    }

    /// <summary>Stops a job together with every nested task it waits on.</summary>
    public void StopJobChain(FrameTask job) => StopTaskTree(job);

    /// <summary>Logs the server chosen by the last probe.</summary>
    public void ToastServer() => Log.Info("Download From:" + _slots.Server.url);

    void Info(string message)
    {
        if (debug) Log.Info(message);
    }

}
