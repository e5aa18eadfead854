using System.Collections;
using Engine.App;
using Engine.Tasks;
using Engine.Web;
using Shell.Store;

namespace Shell.Update;

public sealed partial class AppUpdateAndDownloader
{
    /// <summary>Installs a sub-app from its package, joining the background download when it fetches this very sub-app.</summary>
    public void DownloadSonApp(string sonAppName, int version)
    {
        if (version <= 0) version = AppConst.wrapVersion;
        var background = AppBackgroundDownload.Instance;
        if (background.getNowDownloadingApp() == sonAppName)
        {
            JoinBackground(background, sonAppName, version);
            return;
        }
        background.BGDCancelDownload();
        StartPackageJob(sonAppName, version);
    }

    void StartPackageJob(string sonAppName, int version)
    {
        CancelDownload();
        _currentSonApp = sonAppName;
        _currentVersion = version;
        StartTask(JobGuard.Run(DownloadNextAppZip(), LogPrefix, () => ReportFail(sonAppName)));
    }

    /// <summary>The package job for the current sub-app: probe, archive, version file, unpack, then the version file written.</summary>
    public IEnumerator DownloadNextAppZip()
    {
        var name = _currentSonApp;
        if (!AppConst.UpdateMode)
        {
            yield return WaitEndOfFrame.Instance;
            ReportFail(name);
            yield break;
        }
        if (name.Length == 0) yield break;
        yield return CheckURL();

        var start = DateTime.Now;
        var parameters = UpdateEvents.PackageParameters(name, _slots.Server.url, preCache: false);
        UpdateEvents.Send(UpdateEvents.DownloadStart, parameters);
        yield return WaitEndOfFrame.Instance;

        var d = DataDirectory + "/";
        var archive = d + name + ".zip";
        var failReported = false;
        var archiveChecked = false;
        yield return DownloadZip(name + ".zip", archive, 2, 2, true, () => failReported = true, () => archiveChecked = true);
        if (!File.Exists(archive))
        {
            UpdateEvents.Send(UpdateEvents.DownloadFail, parameters);
            if (!failReported) ReportFail(name);
            yield break;
        }

        // The version file is fetched before the unpack replaces anything: a package whose version
        // file cannot be had is not installed, and the old sub-app stays whole with its own.
        var address = ContentAddress.FileList(_slots.Server, GetResRootPath(_currentVersion), name, DateTime.Now);
        Info("Download..." + address);
        _slots.Request = _slots.SendText(address);
        yield return _slots.Request;
        var versionText = FileList.BodyOf(_slots.Request, LogPrefix);
        if (versionText is null)
        {
            UpdateEvents.Send(UpdateEvents.DownloadFail, parameters);
            ReportFail(name);
            yield break;
        }

        var unzip = _slots.NewUnzip();
        yield return unzip.Run(archive, DataDirectory, new PackageRules(name, versionText, archiveChecked));
        if (!unzip.Succeeded)
        {
            // A package that did not unpack is not installed: no version file, and the caller hears of it.
            UpdateEvents.Send(UpdateEvents.DownloadFail, parameters);
            ReportFail(name);
            yield break;
        }
        DeviceFiles.WriteAtomic(d + name + ".txt", versionText);
        yield return WaitEndOfFrame.Instance;

        DeviceFiles.DeleteIfExists(archive);
        yield return EndsOfFrames(2);
        DeviceFiles.DeleteIfExists(d + name + "raw.zip");
        yield return EndsOfFrames(2);

        parameters["download_time"] = UpdateEvents.ClockSeconds(start, DateTime.Now).ToString(System.Globalization.CultureInfo.InvariantCulture);
        UpdateEvents.Send(UpdateEvents.DownloadCompleted, parameters);
        ReportProgress(1f);
        ReportComplete(name);
    }

    /// <summary>One zip download with its progress window; a failed mandatory download reports <c>OnFail</c>.</summary>
    public IEnumerator DownloadZip(string fileUrl, string localUrl, int step, int total, bool must) =>
        DownloadZip(fileUrl, localUrl, step, total, must, null, null);

    IEnumerator DownloadZip(string fileUrl, string localUrl, int step, int total, bool must, Action? failReported, Action? checkedAgainstMeta)
    {
        var window = ZipProgressWindow.For(step, total);
        var name = _currentSonApp;
        yield return PackageTransfer.Download(_slots, GetResRootPath(_currentVersion), fileUrl, localUrl, p => ReportProgress(window.At(p)), null,
            must ? () =>
            {
                failReported?.Invoke();
                ReportFail(name);
            } : null,
            isZip: true, autoMoveFile: false, checkedAgainstMeta);
        ReportProgress(window.End);
        yield return WaitEndOfFrame.Instance;
    }

    /// <summary>Unpacks an archive on a worker thread and waits for it; a failed unpack deletes the archive.</summary>
    public IEnumerator UnZip(string localfile, string dataPath) => _slots.NewUnzip().Run(localfile, dataPath);

    /// <summary>One streaming download below the current server's root path.</summary>
    public IEnumerator _DownLoad(string fileUrl, string localUrl, Action<float>? loadProgress, Action? loadComplete, Action? loadFail, bool isZip, bool autoMoveFile) =>
        PackageTransfer.Download(_slots, GetResRootPath(_currentVersion), fileUrl, localUrl, loadProgress, loadComplete, loadFail, isZip, autoMoveFile);

    /// <summary>Fetches the meta file of a package address into <c>_slots.ZipMeta</c>.</summary>
    public IEnumerator CheckZipFileMeta(string zipUrl) => PackageTransfer.CheckZipFileMeta(_slots, zipUrl);

    /// <summary>Removes an installed sub-app's folders and archives (lower-case name); its version file stays.</summary>
    public void DeleteApp(string app)
    {
        var name = app.ToLowerInvariant();
        if (!ContentPaths.IsSafeRelative(name) || name.Contains('/'))
        {
            Log.Error(LogPrefix + "DeleteApp refused a name that is not a plain app name: " + app);
            return;
        }
        var d = DataDirectory + "/";
        try
        {
            if (Directory.Exists(d + name)) Directory.Delete(d + name, recursive: true);
            if (Directory.Exists(d + name + "raw")) Directory.Delete(d + name + "raw", recursive: true);
            DeviceFiles.DeleteIfExists(d + name + ".zip");
            DeviceFiles.DeleteIfExists(d + name + "raw.zip");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogPrefix + "DeleteApp could not remove " + name + ": " + e.Message);
        }
    }

    /// <summary>Downloads one file named by <paramref name="fileUrl"/> below the current server into <paramref name="localUrl"/>.</summary>
    public void DownloadAFile(string app, string fileUrl, string localUrl, Action<float>? onProgress, Action? onComplete, Action? onFail, bool isZip)
    {
        if (fileUrl.Split('/').Length < 2) return;
        _currentSonApp = app;
        // Slots of its own: the file runs beside a package or update job without taking that job's
        // transfer out of reach of a cancel.
        var slots = new TransferSlots(clearsAfterUse: true, () => debug) { Server = _slots.Server, StallSeconds = _slots.StallSeconds };
        _fileTransfers.Add(slots);
        var download = PackageTransfer.Download(slots, GetResRootPath(_currentVersion), fileUrl, localUrl, onProgress, onComplete, onFail, isZip, autoMoveFile: true);
        StartTask(JobGuard.Run(ThenForget(slots, download), LogPrefix, () => onFail?.Invoke()));
    }

    IEnumerator ThenForget(TransferSlots slots, IEnumerator download)
    {
        yield return download;
        _fileTransfers.Remove(slots);
    }

    internal static IEnumerator EndsOfFrames(int count)
    {
        for (var i = 0; i < count; i++) yield return WaitEndOfFrame.Instance;
    }

}
