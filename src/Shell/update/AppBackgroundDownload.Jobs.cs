using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Tasks;
using Engine.Web;
using Shell.Bridge;
using Shell.Services;
using Shell.Store;
using SQLiteExtension;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Update;

public sealed partial class AppBackgroundDownload
{
    /// <summary>The job of the running entry: probe, archives by type, version file, then the next entry.</summary>
    IEnumerator BGDDownloadNextAppZip()
    {
        if (!AppConst.UpdateMode)
        {
            yield return WaitEndOfFrame.Instance;
            StopAndReportFail(getNowDownloadingApp());
            yield break;
        }
        var entry = _BGDsubAppList![_BGDNowDownloadIndex];
        var name = entry._ProjectName;
        var version = entry._Version;
        _currentSonApp = name;
        _currentVersion = version;
        if (name.Length == 0) yield break;
        yield return BGDCheckURL(name, version);

        var parameters = UpdateEvents.PackageParameters(name, _slots.Server.url, preCache: true);
        var start = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture);
        UpdateEvents.Send(UpdateEvents.DownloadStart, parameters);

        // The version file comes before any unpack, so a sub-app whose version file cannot be had
        // is left as it was instead of unpacked without one.
        var address = ContentAddress.FileList(_slots.Server, ContentAddress.RootPath(version), name, DateTime.Now);
        Info("Download..." + address);
        var request = _slots.SendText(address);
        _slots.Request = request;
        yield return request;
        var text = FileList.BodyOf(request, LogPrefix);
        request.Dispose();
        _slots.Request = null;
        if (text is null)
        {
            Fail(name, parameters);
            yield break;
        }

        var d = AppInfo.DataPath + "/";
        var type = (DownloadFileEnum)_BGDdownloadFileType;
        var total = new[] { DownloadFileEnum.BytesFile, DownloadFileEnum.ABFile, DownloadFileEnum.RawFile }.Count(f => type.HasFlag(f));
        var step = 0;
        var unpacked = true;
        // Each archive kind: which file to fetch and where it unpacks.
        foreach (var (kind, archive, target) in new[]
        {
            (DownloadFileEnum.BytesFile, name + "bytes.zip", d),
            (DownloadFileEnum.ABFile, name + ".zip", d + _BGDfileExPathAB),
            (DownloadFileEnum.RawFile, name + ".zip", d + _BGDfileExPathRaw),
        })
        {
            if (!type.HasFlag(kind)) continue;
            if (kind != DownloadFileEnum.BytesFile) yield return WaitEndOfFrame.Instance;
            step++;
            var archiveChecked = false;
            yield return BGDDownloadZip(archive, d + archive, step, total, () => archiveChecked = true);
            if (!File.Exists(d + archive))
            {
                unpacked = false;
                break;
            }
            var unzip = _slots.NewUnzip();
            // The game-code archive has a layout of its own; the content archive is held to the app's folders and version file.
            yield return unzip.Run(d + archive, target, kind == DownloadFileEnum.BytesFile ? null : new PackageRules(name, text, archiveChecked));
            if (!unzip.Succeeded)
            {
                unpacked = false;
                break;
            }
        }
        if (!unpacked)
        {
            Fail(name, parameters);
            yield break;
        }

        DeviceFiles.WriteAtomic(d + name + ".txt", text);

        DeviceFiles.DeleteIfExists(d + name + "bytes.zip");
        yield return WaitEndOfFrame.Instance;
        DeviceFiles.DeleteIfExists(d + name + ".zip");
        yield return EndsOfFrames(2);
        DeviceFiles.DeleteIfExists(d + name + "raw.zip");
        yield return EndsOfFrames(2);

        var seconds = (long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture) - start) / 1000;
        UpdateEvents.Send(UpdateEvents.DownloadCompleted, new Dictionary<string, string>
        {
            ["sub_app_id"] = parameters["sub_app_id"],
            ["pre_cache"] = "yes",
            ["download_from"] = parameters["download_from"],
            ["download_time"] = seconds.ToString(CultureInfo.InvariantCulture),
        });
        SQLite.Instance.SetValue(MAINAPP, "install_app_" + name, version);
        var cancels = _cancels;
        ReportProgress(1f);
        CallerCallback.Run(OnBGDComplete, name, LogPrefix, "OnBGDComplete");
        // NOTE: a handler that started a new list (or cancelled) owns the downloader now; moving on
        // here as well would run a second job over the same transfers.
        if (cancels == _cancels) CheckStartNewDownload();
    }

    void Fail(string name, Dictionary<string, string> parameters)
    {
        UpdateEvents.Send(UpdateEvents.DownloadFail, parameters);
        StopAndReportFail(name);
    }

    /// <summary>Stops the list, then tells the owner; the downloader is idle whatever the handler does.</summary>
    void StopAndReportFail(string name)
    {
        BGDCancelDownload();
        CallerCallback.Run(OnBGDFail, name, LogPrefix, "OnBGDFail");
    }

    void ReportProgress(float progress) => CallerCallback.Run(OnBGDProgress, progress, LogPrefix, "OnBGDProgress");

    /// <summary>One archive download with its progress window; a failure stops the list with <c>OnBGDFail</c>.</summary>
    IEnumerator BGDDownloadZip(string fileUrl, string localUrl, int step, int total, Action checkedAgainstMeta)
    {
        var window = ZipProgressWindow.For(step, total, background: true);
        var name = _currentSonApp;
        yield return PackageTransfer.Download(_slots, ContentAddress.RootPath(_currentVersion), fileUrl, localUrl,
            p => ReportProgress(window.At(p)), null, () => StopAndReportFail(name),
            isZip: true, autoMoveFile: false, checkedAgainstMeta);
        ReportProgress(window.End);
        yield return WaitEndOfFrame.Instance;
    }

    /// <summary>Chooses a working server by probing for the sub-app's file list; stops the list when none answers.</summary>
    IEnumerator BGDCheckURL(string app, int argversion)
    {
        var version = app == MAINAPP ? AppConst.wrapVersion : argversion;
        var root = ContentAddress.RootPath(version);
        if (!AppConst.config.testLocalUrl && !InterfaceManager.isInCN()) ApplyRemoteServerList(ref _currRemote);
        return ServerProbe.Run(ServerLists.ForBuild(_currRemote), root, app + ".txt", "BGDCheckURL:",
            r => _slots.Request = r,
            server => _slots.Server = server,
            () => StopAndReportFail(app));
    }

}
