using Shell.Launch;
using Shell.Store;
using Shell.Update;
using static Shell.Update.AppUpdateAndDownloader;

namespace Desktop.Jobs;

/// <summary>
/// "--run precache A,B": the background downloader over those sub-apps (content archive into the
/// data directory). Ends when the list is done, or at its first failure.
/// </summary>
public sealed class PrecacheJob(IReadOnlyList<string> apps) : HeadlessJob
{
    string _last = "";

    protected override string AppName => string.Join(",", apps);

    protected override void Start()
    {
        var background = AppBackgroundDownload.Instance;
        Progress.Stage("pre-caching " + AppName);
        background.OnBGDProgress = Progress.Fraction;
        background.OnBGDComplete = name =>
        {
            _last = name;
            Progress.Stage("pre-cached " + name);
        };
        background.OnBGDFail = name => Finish("OnBGDFail", name, succeeded: false);
        var versions = apps.Select(VersionOf).ToList();
        AppUpdateAndDownloader.Instance.BGDDownloadSonApp([.. apps], versions, (int)DownloadFileEnum.ABFile, "", "");
        Engine.Core.World.Current.StartTask(WaitForIdle(background));
    }

    // The background job keeps the version it is given, so an unlisted sub-app takes the wrapper version here.
    static int VersionOf(string app) => SubAppEntry.ConfiguredVersion(app) is > 0 and var v ? v : AppConst.wrapVersion;

    System.Collections.IEnumerator WaitForIdle(AppBackgroundDownload background)
    {
        while (background.getNowDownloadingApp().Length > 0) yield return null;
        if (_last.Length == 0) Finish("OnNoUpdate", AppName, succeeded: true);
        else Finish("OnBGDComplete", _last, succeeded: true);
    }
}
