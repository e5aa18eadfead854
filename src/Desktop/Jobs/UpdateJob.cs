using Shell.Update;

namespace Desktop.Jobs;

/// <summary>"--run update": the first-run extraction of the main app and the built-in sub-apps, then the main-app update.</summary>
public sealed class UpdateJob : HeadlessJob
{
    protected override string AppName => AppUpdateAndDownloader.MAINAPP;

    protected override void Start() => ExtractThen(StartUpdate);

    void StartUpdate()
    {
        var controller = AppUpdateAndDownloader.Instance;
        Progress.Stage("updating the main app");
        controller.OnComplete = app => Finish("OnComplete", app, succeeded: true);
        controller.OnNoUpdate = () => Finish("OnNoUpdate", AppName, succeeded: true);
        controller.OnFail = app => Finish("OnFail", app, succeeded: false);
        controller.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
    }
}
