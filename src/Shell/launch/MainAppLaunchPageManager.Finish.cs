using Engine.App;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tasks;
using Engine.Tweens;
using Shell.Assets;
using Shell.Bridge;
using Shell.Sdk;
using Shell.Store;

namespace Shell.Launch;

// The way from the end of the update to the main page scene, the play control, and the retry.
public sealed partial class MainAppLaunchPageManager
{
    public const string MainPageBundle = "mainapp/mainapp_mainpage.pak3d";
    public const string MainPageScene = "MainApp_MainPage";
    public const string FontBundle = "mainapp/mainapp_font.pak3d";
    public const string ParticlesBundle = "mainapp/mainapp_common_particles.pak3d";

    /// <summary>The names of open consent dialogs, made from <c>policygate</c> and <c>noadult</c>.</summary>
    public static readonly IReadOnlyList<string> ConsentDialogNames = ["PolicyGate(Clone)", "Identification(Clone)"];

    bool _playClicked;
    bool _mainPageEntered;

    /// <summary>True once <c>StartLaunch</c> began on this launch.</summary>
    public bool LaunchStarted => _launchStarted;

    // Every path from the update ends here; one launch runs however many paths arrive.
    void BeginLaunch()
    {
        if (_launchStarted) return;
        _launchStarted = true;
        StartTask(StartLaunch());
    }

    IEnumerator StartLaunch()
    {
        StopTimer();
        Log.Info("^^^Stop Timer");
        AnalyticsManager.SendEvent("resource_loading_finish", ResourceLoadingFinish(), false);
        yield return null;

        StartModuleLoader();
        // The last stretch of the bar does not cancel a running animation.
        progress?.TweenFill(1f, 0.8f);
        yield return new WaitSeconds(0.2f);

        ExtraToolManager.Instance.Init();
        AssetBundleManager.Instance.LoadAsset(FontBundle, null, null);
        AssetBundleManager.Instance.LoadAsset(ParticlesBundle, null, null);
        yield return new WaitSeconds(1.5f);

        while (ConsentDialogOpen()) yield return new WaitSeconds(2f);
        loading?.SceneObject.SetActive(false);
        loadingBarGroup?.TweenAlpha(0f, 0.25f);
        yield return new WaitSeconds(0.5f);

        Store.SetValue(Table, "story_pass", true);
        AssetBundleManager.Instance.LoadAsset(MainPageBundle, bundle => EnterMainPage(setNoNextLoad: true), () => ShowProblem(LaunchProblem.Reason.MainPageMissing));
        SDKManager.Instance.LoadRewardAds();
        AnalyticsManager.SendEvent("home_loading_finish", new Dictionary<string, string> { ["time_spent"] = SecondsSinceStart() }, false);
    }

    /// <summary>The parameters of "resource_loading_finish", in the order they are sent.</summary>
    Dictionary<string, string> ResourceLoadingFinish()
    {
        var parameters = new Dictionary<string, string>();
        if (unzipTime > AppConst.timeOut)
        {
            parameters["unzip"] = "timeout";
            parameters["time_spent"] = unzipTime.ToString(CultureInfo.InvariantCulture);
            return parameters;
        }
        parameters["unzip"] = Shell.Update.AppUpdateAndDownloader.Instance.LastExtractionFailed ? "fail" : "success";
        var spent = SecondsSinceStart();
        parameters["time_spent"] = spent;
        Log.Info("^^^Spend Timer:" + spent);
        if (!isNetAvailable)
        {
            parameters["api_network_status"] = "unavailable";
            return parameters;
        }
        parameters["api_network_status"] = "available";
        var mainapptxt = Store.GetValue(Table, "mainapptxt", "failed") ?? "failed";
        parameters["mainapptxt"] = mainapptxt;
        if (mainapptxt == "success")
        {
            if (need_update == "no")
            {
                parameters["need_update"] = "no";
            }
            else if (need_update == "yes")
            {
                parameters["need_update"] = "yes";
                parameters["update_status"] = isTimeUp ? "timeout" : update_status;
            }
        }
        else if (isTimeUp)
        {
            parameters["mainapptxt"] = "timeout";
        }
        return parameters;
    }

    string SecondsSinceStart() =>
        ((Now - Store.GetValue(Table, "home_loading_start_time", currentTicks)) / 1000).ToString(CultureInfo.InvariantCulture);

    static bool ConsentDialogOpen() => ConsentDialogNames.Any(name => SceneObject.Find(name) is not null);

    // A retry after a missing or refused module runs the loader again: the update may have brought a good one.
    void StartModuleLoader()
    {
        if (loadDll is null) return;
        if (!loadDll.ActiveSelf) loadDll.SetActive(true);
        else if (loadDll.GetComponent<LoadDll>() is { Outcome: LoadDll.ModuleOutcome.Missing or LoadDll.ModuleOutcome.Refused } loader) loader.StartGame();
    }

    // The play control may arrive before the launch started the loader: it starts it and waits for its answer.
    IEnumerator EnterMainPageOnceLoaderRan(bool setNoNextLoad)
    {
        StartModuleLoader();
        while (loadDll?.GetComponent<LoadDll>() is { Outcome: LoadDll.ModuleOutcome.NotRun }) yield return null;
        EnterMainPage(setNoNextLoad);
    }

    void EnterMainPage(bool setNoNextLoad)
    {
        // The play control and the launch's own way may both arrive: the main page opens once.
        if (_mainPageEntered) return;
        if (loadDll?.GetComponent<LoadDll>() is { Outcome: not LoadDll.ModuleOutcome.Loaded } loader)
        {
            ShowProblem(loader.Outcome == LoadDll.ModuleOutcome.Refused ? LaunchProblem.Reason.ModuleRefused : LaunchProblem.Reason.ModuleMissing);
            return;
        }
        _mainPageEntered = true;
        if (setNoNextLoad) Store.SetValue(Table, "NoNextLoad", true);
        Engine.Core.World.Current.Scenes.Load(MainPageScene);
        if (Store.GetValue(Table, "wrapVersion", -1) == AppConst.wrapVersion) AnalyticsManager.SendEvent("map", null, false);
    }

    /// <summary>The play control: a bounce back to rest, then straight to the main page.</summary>
    public void OnClickPlay()
    {
        // A second tap while the first is on its way plays nothing more.
        if (_playClicked) return;
        _playClicked = true;
        AnalyticsManager.SendEvent("lets_play_clicked", null, false);
        AudioManager.Instance.PlaySoundEffect(playVoice, 1f, 0f);
        Transform.TweenLocalRotation(Vector3.Zero, 1f).OnComplete(() =>
        {
            AssetBundleManager.Instance.LoadAsset(ParticlesBundle, null, null);
            AssetBundleManager.Instance.LoadAsset(MainPageBundle, _ => StartTask(EnterMainPageOnceLoaderRan(setNoNextLoad: false)), () => ShowProblem(LaunchProblem.Reason.MainPageMissing));
        });
    }

    void ShowProblem(LaunchProblem.Reason reason) => ShowProblem(reason, Retry);

    void ShowProblem(LaunchProblem.Reason reason, Action retry)
    {
        var text = LaunchProblem.EventReason(reason);
        Log.Error("MainAppLaunch>>> main page not entered: " + text);
        AnalyticsManager.SendEvent("launch_problem", new Dictionary<string, string> { ["reason"] = text }, false);
        problem?.Show(reason, retry);
    }

    /// <summary>Runs the main-app update again under a fresh time-out, then the way to the main page.</summary>
    public void Retry()
    {
        StopAllTasks();
        StopTimer();
        _launchStarted = false;
        _playClicked = false;
        isTimeUp = false;
        isNetAvailable = true;
        update_status = "success";
        need_update = "none";
        if (loadingBarGroup is not null) loadingBarGroup.Alpha = 1f;
        loading?.SceneObject.SetActive(true);
        SetProgress(0.4f, 0.1f);
        unzipTime = 0;
        if (AppConst.timeOut <= 0)
        {
            BeginLaunch();
            return;
        }
        ArmTimer(AppConst.timeOut * 1000L);
        InitLoad();
    }

    protected override void OnDestroyed() => StopTimer();
}
