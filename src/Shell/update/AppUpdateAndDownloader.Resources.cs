using System.Collections;
using CustomDownloader;
using Engine.App;
using Shell.Services;
using Shell.Store;
using SQLiteExtension;

namespace Shell.Update;

public sealed partial class AppUpdateAndDownloader
{
    /// <summary>A sub-app needing more files than this is fetched as a whole package.</summary>
    public const int MaxSingleFiles = 30;

    /// <summary>Brings the app's installed files in line with its file list on the server (version ≤ 0: <c>wrapVersion</c>).</summary>
    public void UpdateGame(string app, int version)
    {
        if (version <= 0) version = AppConst.wrapVersion;
        CancelDownload();
        _currentVersion = version;
        _currentSonApp = app;
        StartTask(JobGuard.Run(OnUpdateResource(app), LogPrefix, () => ReportFailThenComplete(app)));
    }

    /// <summary>The update job: probe, fetch the file list, compare, download the differing files as one group, install.</summary>
    public IEnumerator OnUpdateResource(string app)
    {
        if (!AppConst.UpdateMode)
        {
            yield return null;
            ReportComplete(app);
            yield break;
        }
        // The store is first written once the file list is in; its engine loads during the probe.
        SQLite.LoadEngineAhead();
        yield return CheckURL();

        var versionFile = DataDirectory + "/" + app + ".txt";
        var installed = FileList.ReadInstalled(versionFile, LogPrefix);
        var root = GetResRootPath(_currentVersion);
        var address = ContentAddress.FileList(_slots.Server, root, app, DateTime.Now);
        _slots.Request = _slots.SendText(address);
        yield return _slots.Request;

        var usable = _slots.Request.Result == Engine.Web.WebResult.Success && _slots.Request.StatusCode == 200
            && FileList.IsUsable(_slots.Request.Text ?? "");
        if (!usable)
        {
            _slots.Request.Dispose();
            Log.Error(LogPrefix + "\u66F4\u65B0\u5931\u8D25:" + address);
            SQLite.Instance.SetValue(MAINAPP, "mainapptxt", "failed");
            ReportFailThenComplete(app);
            yield break;
        }
        SQLite.Instance.SetValue(MAINAPP, "mainapptxt", "success");
        var body = _slots.Request.Text ?? "";
        Info("Download..." + _slots.Request.Url);
        Info("downloadHandler..." + body);
        var lines = FileList.SplitLines(body);
        _slots.Request.Dispose();

        var plan = UpdatePlan.Compare(lines, installed, DataDirectory, Util.md5file, LogPrefix);
        // A sub-app's package unpacks whole and takes the new shape of its paths; file by file, a
        // file that becomes a folder would fail half way, so the main app's list is refused first.
        if (app != MAINAPP && (plan.Fetch.Count > MaxSingleFiles || plan.FilesBecomingFolders.Count > 0))
        {
            DownloadSonApp(app, _currentVersion);
            yield break;
        }
        if (plan.FilesBecomingFolders.Count > 0)
        {
            Log.Error(LogPrefix + "update refused, the file list turns installed files into folders: " + string.Join(", ", plan.FilesBecomingFolders));
            ReportFailThenComplete(app);
            yield break;
        }
        Info("updateFiles.Count--" + plan.Fetch.Count);
        if (plan.Fetch.Count == 0)
        {
            // Staged copies that already match (a job cut short while installing) are installed here,
            // or the device would keep its old files for as long as nothing else changes.
            if (plan.Install.Count > 0 && !InstallStaged(plan.Install, versionFile, body))
            {
                ReportFailThenComplete(app);
                yield break;
            }
            ReportNoUpdate();
            yield break;
        }

        UpdateEvents.SendUpdate(UpdateEvents.UpdateStart, app);
        var assets = plan.Fetch
            .Select(f => new DownloadSingleFiles.Asset(ContentAddress.ContentFile(_slots.Server, root, f.Entry.Path, f.Entry.Digest), f.Local + UpdatePlan.StagedSuffix) { FlushedByCaller = true })
            .Reverse()
            .ToArray();
        // NOTE: the queue drops its items only at the end of the frame, so files that finish in the
        // frame of a failure still count down; a failed group must never reach the install.
        var failed = false;
        DownloadSingleFiles.Instance.stallSeconds = _slots.StallSeconds;
        DownloadSingleFiles.Instance.LoadGroup(assets,
            loaded =>
            {
                if (!failed) InstallGroup(app, plan, loaded, versionFile, body);
            },
            _ =>
            {
                failed = true;
                DownloadSingleFiles.Instance.DisposeAll();
                UpdateEvents.SendUpdate(UpdateEvents.UpdateFail, app);
                ReportFailThenComplete(app);
            },
            (_, progress) =>
            {
                if (!failed) ReportProgress(progress);
            });
    }

    /// <summary>Every file of the group arrived: check the downloads, install the staged copies, then report completion.</summary>
    void InstallGroup(string app, UpdatePlan plan, DownloadSingleFiles.Asset[] downloads, string versionFile, string fileListText)
    {
        if (!DownloadsMatchList(plan, downloads))
        {
            UpdateEvents.SendUpdate(UpdateEvents.UpdateFail, app);
            ReportFailThenComplete(app);
            return;
        }
        UpdateEvents.SendUpdate(UpdateEvents.UpdateCompleted, app);
        if (!InstallStaged(plan.Install, versionFile, fileListText))
        {
            ReportFailThenComplete(app);
            return;
        }
        if (OnComplete is null) return;
        Info("OnComplete " + app);
        ReportComplete(app);
    }

    /// <summary>
    /// A downloaded copy whose bytes differ from the list's digest (a corrupting server or proxy) is
    /// deleted and the group fails, so the version file never claims bytes that are not there. The
    /// digests are those the queue took from the bytes it wrote, so no copy is read back.
    /// </summary>
    bool DownloadsMatchList(UpdatePlan plan, DownloadSingleFiles.Asset[] downloads)
    {
        var written = new Dictionary<string, string?>(downloads.Length, StringComparer.Ordinal);
        foreach (var download in downloads) written[download.LocalFile] = download.WrittenDigest;
        var allMatch = true;
        foreach (var (entry, local) in plan.Fetch)
        {
            var staged = local + UpdatePlan.StagedSuffix;
            // A line without a digest cannot be checked; it is fetched every time instead.
            if (entry.Digest.Length == 0 || (written.TryGetValue(staged, out var digest) && digest == entry.Digest)) continue;
            Log.Error(LogPrefix + "download does not match its digest, not installed: " + entry.Path);
            FileOperations.Delete(staged);
            allMatch = false;
        }
        return allMatch;
    }

    /// <summary>
    /// Each staged copy replaces its installed file (one atomic rename, so a crash leaves the old or
    /// the new file), then the file list becomes the version file. False when the disk refused.
    /// </summary>
    bool InstallStaged(List<string> install, string versionFile, string fileListText)
    {
        try
        {
            // NOTE: the staged copies were written without a flush of their own; they reach the disk
            // here, all at once, before any of them takes an installed name.
            var staged = install.Select(local => local + UpdatePlan.StagedSuffix).Where(File.Exists).ToList();
            AtomicFile.FlushToDisk(staged);
            foreach (var local in install)
            {
                var copy = local + UpdatePlan.StagedSuffix;
                if (!File.Exists(copy)) continue;
                // A folder of the old version where the list now has a file makes way for it.
                if (Directory.Exists(local)) Directory.Delete(local, recursive: true);
                FileOperations.Move(copy, local);
            }
            DeviceFiles.WriteAtomic(versionFile, fileListText);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The version file stays old, so the next job compares again and finishes the install.
            Log.Error(LogPrefix + "install failed: " + e.Message);
            return false;
        }
        finally
        {
            install.Clear();
        }
    }
}
