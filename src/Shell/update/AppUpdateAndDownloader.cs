using System.Text;
using CustomDownloader;
using Engine.App;
using Engine.Core;

namespace Shell.Update;

/// <summary>
/// The content update controller: picks a working content server, brings apps up to date by file
/// list, unpacks the built-in content on first run and installs sub-app packages. Results go to the
/// callback fields, each called only when set; nothing throws to the caller.
/// </summary>
public sealed partial class AppUpdateAndDownloader : ServiceComponent<AppUpdateAndDownloader>
{
    public const string MAINAPP = "mainapp";
    const string LogPrefix = "AppUpdateAndDownload>> ";

    bool _allowMultiThreadDownload;

    /// <summary>Progress of the running job, 0 to 1.</summary>
    public Action<float>? OnProgress;

    /// <summary>The job finished; the argument is the app name.</summary>
    public Action<string>? OnComplete;

    /// <summary>The job failed; the argument is the app name.</summary>
    public Action<string>? OnFail;

    /// <summary>The resource update found nothing to download.</summary>
    public Action? OnNoUpdate;

    /// <summary>Switches the information lines of this component.</summary>
    public bool debug = true;

    public readonly StringBuilder WebURL = new();
    readonly TransferSlots _slots;

    // The single-file downloads running beside the job, each with its own transfer.
    readonly List<TransferSlots> _fileTransfers = [];

    // Ends the foreground's join of a running pre-cache, handing the callbacks back; null when none.
    Action? _endJoin;
    RemoteConfig _currRemote = new();
    string _currentSonApp = "";
    int _currentVersion = 1;

    public AppUpdateAndDownloader() => _slots = new TransferSlots(clearsAfterUse: false, () => debug);

    /// <summary>Offered to the game code; the shell does not consult it.</summary>
    public bool allowMultiThreadDownload { set => _allowMultiThreadDownload = value; }

    /// <summary>True when the controller exists.</summary>
    public static bool IsInited => HasInstance;

    /// <summary>Seconds without a received byte before a request or transfer of a job fails.</summary>
    internal float StallSeconds
    {
        get => _slots.StallSeconds;
        set => _slots.StallSeconds = value;
    }

    /// <summary>The server chosen by the last successful probe.</summary>
    public ConfigUrls currentServer => _slots.Server;

    protected override void OnServiceCreate()
    {
        _currentVersion = 1;
        var servers = ServerLists.Defaults();
        _currRemote = new RemoteConfig { urls = [.. servers], test_urls = [.. servers] };
        _slots.Server = servers.FirstOrDefault() ?? new ConfigUrls();
        AppBackgroundDownload.Instance.SetConfigUrl(servers);
    }

    /// <summary>True when the app's version file and its content folder are both on the device.</summary>
    public bool IsAppIsInstalled(string app) =>
        File.Exists(DataDirectory + "/" + app + ".txt") && Directory.Exists(DataDirectory + "/" + app);

    /// <summary>Stops every job, probe and transfer of the controller at once; calls no callback.</summary>
    public void CancelDownload()
    {
        StopAllTasks();
        _slots.Cancel();
        foreach (var file in _fileTransfers) file.Cancel();
        _fileTransfers.Clear();
        // A joined pre-cache transfer is this controller's job now: it stops with the rest.
        if (_endJoin is not null)
        {
            EndJoin();
            AppBackgroundDownload.Instance.BGDCancelDownload();
        }
        if (DownloadSingleFiles.IsInited())
        {
            var queue = DownloadSingleFiles.Instance;
            queue.DisposeAll();
            SceneObject.DestroyNow(queue.SceneObject);
        }
    }

    static string DataDirectory => AppInfo.DataPath;

    void Info(string message)
    {
        if (debug) Log.Info(message);
    }

    // Callbacks are read at the moment of the call: a handler may clear the fields before the next one runs.
    // A handler that throws is logged; the job goes on with its own bookkeeping.
    void ReportProgress(float progress) => CallerCallback.Run(OnProgress, progress, LogPrefix, "OnProgress");

    void ReportComplete(string app) => CallerCallback.Run(OnComplete, app, LogPrefix, "OnComplete");

    void ReportFail(string app) => CallerCallback.Run(OnFail, app, LogPrefix, "OnFail");

    void ReportNoUpdate() => CallerCallback.Run(OnNoUpdate, LogPrefix, "OnNoUpdate");

    /// <summary>The two-callback failure: <c>OnFail</c>, then <c>OnComplete</c> read again after it returns.</summary>
    void ReportFailThenComplete(string app)
    {
        ReportFail(app);
        ReportComplete(app);
    }
}
