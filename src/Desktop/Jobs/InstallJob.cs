using Shell.Launch;
using Shell.Store;
using Shell.Update;

namespace Desktop.Jobs;

/// <summary>"--run install NAME": the package job of one sub-app at its configured version.</summary>
public sealed class InstallJob(string app) : HeadlessJob
{
    protected override string AppName => app;

    protected override void Start()
    {
        var controller = AppUpdateAndDownloader.Instance;
        Progress.Stage("installing " + app);
        controller.OnProgress = Progress.Fraction;
        controller.OnComplete = name => Finish("OnComplete", name, succeeded: true);
        controller.OnFail = name => Finish("OnFail", name, succeeded: false);
        controller.DownloadSonApp(app, SubAppEntry.ConfiguredVersion(app));
    }
}
