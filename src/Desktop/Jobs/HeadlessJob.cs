using System.Collections;
using Engine.App;
using Engine.Core;
using Engine.Hosting;
using Engine.Web;
using Shell;
using Shell.Sdk;
using Shell.Store;
using Shell.Update;

namespace Desktop.Jobs;

/// <summary>
/// Runs one content job headless: reads config.json from the package directory, starts the job on
/// the content update controller, steps frames until a callback ends it, and prints its result.
/// </summary>
public abstract class HeadlessJob
{
    JobResult? _result;

    protected abstract string AppName { get; }

    /// <summary>Where the job tells how far it is; the result line goes to standard output on its own.</summary>
    protected JobProgress Progress { get; } = new(Console.Error);

    /// <summary>Starts the job once the configuration is read.</summary>
    protected abstract void Start();

    /// <summary>Ends the job with the first final callback; later ones are ignored.</summary>
    protected void Finish(string outcome, string app, bool succeeded) => _result ??= new JobResult(outcome, app, succeeded);

    /// <summary>
    /// The first-run extraction of the main app, then of the built-in sub-apps; <paramref name="extracted"/>
    /// runs once both are out. Progress of each shows as its own stage.
    /// </summary>
    protected void ExtractThen(Action extracted)
    {
        var controller = AppUpdateAndDownloader.Instance;
        controller.OnProgress = Progress.Fraction;
        controller.OnComplete = app =>
        {
            if (app == AppUpdateAndDownloader.MAINAPP)
            {
                Progress.Stage("extracting the built-in sub-apps");
                controller.InitSubApp();
            }
            else if (app == AppUpdateAndDownloader.AllSubApp) extracted();
        };
        Progress.Stage("extracting the main app");
        controller.InitGame();
    }

    public static HeadlessJob For(JobRequest request) => request.Kind switch
    {
        JobKind.Update => new UpdateJob(),
        JobKind.Install => new InstallJob(request.Apps[0]),
        JobKind.Enter => new EnterJob(request.Apps[0]),
        _ => new PrecacheJob(request.Apps),
    };

    /// <summary>Runs the job to its end or until the frame bound; prints and returns its result.</summary>
    public JobResult Run(HeadlessHost host, long maxFrames)
    {
        // As the launch page does: the shell's components (the loading page's shapes among them) load from bundles.
        ShellAssembly.Register();
        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        // As at a launch, the remote values an earlier run activated (such as "main_app_urls") apply to this job.
        _ = SDKManager.Instance;
        Progress.Stage("reading config.json");
        host.World.StartTask(ReadConfigThenStart());
        host.StepUntil(() => _result is not null, maxFrames);
        var result = _result ?? new JobResult("OnFail", AppName, Succeeded: false);
        if (_result is null) Log.Error("job stopped at its frame limit before any result");
        Console.Out.WriteLine(result.ToString());
        return result;
    }

    IEnumerator ReadConfigThenStart()
    {
        var request = WebRequest.Get(AppInfo.PackagePath.TrimEnd('/') + "/config.json").Send();
        yield return request;
        if (request.Result == WebResult.Success && request.Text is { } text) AppConst.SetConfig(text);
        else Log.Error("config.json error " + request.Error);
        request.Dispose();
        Start();
    }
}
