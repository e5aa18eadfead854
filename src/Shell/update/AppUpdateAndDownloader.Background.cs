using Engine.App;

namespace Shell.Update;

public sealed partial class AppUpdateAndDownloader
{
    /// <summary>
    /// Pre-caches the named sub-apps in the background, one after the other; a call with the same
    /// names in the same order as the running list changes nothing.
    /// </summary>
    public void BGDDownloadSonApp(List<string> subAppListName, List<int> subAppListVersion, int downloadFileType, string fileExPathAB, string fileExPathRaw)
    {
        var background = AppBackgroundDownload.Instance;
        var running = background.getDownloadSubappList();
        if (running is not null && running.Count == subAppListName.Count
            && running.Select(e => e._ProjectName).SequenceEqual(subAppListName, StringComparer.Ordinal))
            return;
        var list = new List<SubAppConfig>(subAppListVersion.Count);
        for (var i = 0; i < subAppListVersion.Count && i < subAppListName.Count; i++)
        {
            Log.Warning(subAppListVersion[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
            list.Add(new SubAppConfig(subAppListName[i], subAppListVersion[i]));
        }
        background.BGDDownloadSonApp(list, downloadFileType, fileExPathAB, fileExPathRaw);
    }

    /// <summary>Stops the background pre-caching and returns it to idle.</summary>
    public void BGDCancelDownload() => AppBackgroundDownload.Instance.BGDCancelDownload();

    /// <summary>
    /// Points the background downloader's callbacks at the foreground while it fetches the joined
    /// sub-app, and hands them back to their owner as soon as that sub-app's job ends or the
    /// background downloader is stopped (by anyone), so that a later entry reports to the
    /// pre-caching side again and the foreground never hears of an app it no longer asked for.
    /// </summary>
    void JoinBackground(AppBackgroundDownload background, string sonAppName, int version)
    {
        EndJoin();
        var ownComplete = background.OnBGDComplete;
        var ownFail = background.OnBGDFail;
        var ownProgress = background.OnBGDProgress;
        Action<string>? joinedComplete = null, joinedFail = null;
        Action<float>? joinedProgress = null;
        Action? handBack = null;

        handBack = () =>
        {
            if (background.OnBGDComplete == joinedComplete) background.OnBGDComplete = ownComplete;
            if (background.OnBGDFail == joinedFail) background.OnBGDFail = ownFail;
            if (background.OnBGDProgress == joinedProgress) background.OnBGDProgress = ownProgress;
            if (background.OnNextCancel == handBack) background.OnNextCancel = null;
            if (_endJoin == handBack) _endJoin = null;
        };

        joinedComplete = app =>
        {
            handBack();
            if (app != sonAppName)
            {
                ownComplete?.Invoke(app);
                return;
            }
            ReportProgress(1f);
            ReportComplete(sonAppName);
        };
        joinedFail = app =>
        {
            handBack();
            if (app != sonAppName)
            {
                ownFail?.Invoke(app);
                return;
            }
            background.BGDCancelDownload();
            StartPackageJob(sonAppName, version);
        };
        joinedProgress = p =>
        {
            if (background.getNowDownloadingApp() == sonAppName) ReportProgress(p);
            else ownProgress?.Invoke(p);
        };
        background.OnBGDComplete = joinedComplete;
        background.OnBGDFail = joinedFail;
        background.OnBGDProgress = joinedProgress;
        background.OnNextCancel = handBack;
        _endJoin = handBack;
    }

    void EndJoin() => _endJoin?.Invoke();
}
