using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Tasks;
using Engine.UI;
using Engine.Web;
using Shell.Assets;
using Shell.Bridge;
using Shell.Sdk;
using Shell.Services;
using Shell.Store;
using Shell.Update;
using SQLiteExtension;

namespace Shell.Launch;

/// <summary>
/// The launch page's component and the start of the whole shell: configuration, consent dialogs,
/// first-run extraction, the main-app update under the time-out, the game-code loader and the main
/// page's bundles, with a progress bar that follows the work.
/// </summary>
public sealed partial class MainAppLaunchPageManager : Behaviour
{
    /// <summary>
    /// PolicyGate stores "Agreed" under a literal "mainapp", so changing only this constant would
    /// make OpenConsentDialog miss a consent already given.
    /// </summary>
    const string Table = "mainapp";

    /// <summary>
    /// May be null: StartModuleLoader then does nothing and EnterMainPage skips its check of the
    /// module's outcome.
    /// </summary>
    public SceneObject? loadDll;
    /// <summary>
    /// StartLaunch finds open dialogs by the instance names in ConsentDialogNames; renaming this
    /// template or noadult without that list would let the launch go on behind the dialog.
    /// </summary>
    public SceneObject? policygate;
    public SceneObject? noadult;
    public CanvasGroup? loadingBarGroup;
    public Label? loadingProgressText;
    public Image? progress;
    public Transform? loading;
    public AudioClip? bgm;
    public AudioClip? playVoice;
    ITimer? timer;
    /// <summary>
    /// Unix milliseconds at the end of the extraction, zero before it; SecondsSinceStart falls back
    /// on it when no start time is stored.
    /// </summary>
    long currentTicks;
    bool isTimeUp;
    bool isNetAvailable = true;
    long unzipTime;
    string update_status = "success";
    /// <summary>
    /// Holds "none" until an update pass answers. A "yes" set after files were installed survives
    /// the second pass, because OnNoUpdate writes "no" only when the value is not "yes".
    /// </summary>
    string need_update = "none";

    /// <summary>The page's interface scaler, laid out for the screen on creation.</summary>
    public CanvasScaler? scaler;

    /// <summary>The play control, bound to <see cref="OnClickPlay"/>.</summary>
    public Button? playButton;

    /// <summary>Shown when the main page cannot be entered; its control runs the update again.</summary>
    public LaunchProblem? problem;

    /// <summary>Wall clock and one-shot timers of the launch; tests put a clock of their own here.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    static SQLite Store => SQLite.Instance;

    static long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    protected override void OnCreate()
    {
        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        LayOutScreen();
        // One finger at a time: a second finger must not press a second control beside the first.
        Engine.Input.InputSystem.MultiTouchEnabled = false;
        playButton?.OnClick.AddListener(OnClickPlay);
    }

    /// <summary>The reference resolution the page's scaler takes on a screen of that size.</summary>
    public static Vector2 ReferenceResolution(float width, float height)
    {
        // Width 2400 and height 1000 give a ratio of about 0.417 and a reference of 2400 by 744;
        // height 1080 gives 0.45 and 2400 by 768. From 0.46 up the height stays 760. A width under
        // 1680 overrides all of this with 2280 by 760, so that test must come last.
        var reference = new Vector2(width, 760);
        var ratio = height / width;
        if (ratio < 0.44f) reference = new Vector2(width, 0.31f * width);
        else if (ratio < 0.46f) reference = new Vector2(width, 0.32f * width);
        if (width < 1680) reference = new Vector2(2280, 760);
        return reference;
    }

    void LayOutScreen()
    {
        if (scaler is not null) scaler.ReferenceResolution = ReferenceResolution(AppInfo.ScreenWidth, AppInfo.ScreenHeight);
        Log.Info("x --- " + AppInfo.ScreenWidth.ToString(CultureInfo.InvariantCulture));
        Log.Info("y --- " + AppInfo.ScreenHeight.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFirstFrame() => StartTask(StartUp());

    IEnumerator StartUp()
    {
        // Every step below keeps its state in the store: without one the launch stops here and says so.
        if (SQLite.Problem() is { } storeProblem)
        {
            Log.Error("MainAppLaunch>>> the store cannot be used: " + storeProblem);
            ShowProblem(LaunchProblem.Reason.StoreUnusable, () => StartTask(StartUp()));
            yield break;
        }
        SDKManager.Instance.Init();
        using (var request = WebRequest.Get(ResManager.streamingAssetPath + "config.json").Send())
        {
            yield return request;
            if (request.IsConnectionError || request.IsProtocolError) Log.Error("config.json error");
            else AppConst.SetConfig(request.Text ?? "");
        }
        OpenConsentDialog();
        AudioManager.Instance.PlayBgMusic(bgm, true);
        Util.gSetAudio(Util.gGetAudioIsOn());
        var controller = AppUpdateAndDownloader.Instance;
        controller.OnComplete = OnMainAppExtracted;
        Store.SetValue(Table, "home_loading_start_time", Now);
        controller.InitGame();
        Preferences.SetInt("subapp_click_times", 0);
        Store.SetValue(Table, "subapp_click", 0);
        Store.SetValue(Table, "isShowNoInterNet", false);
        Store.SetValue(Table, "isFormDeco", false);
        foreach (var key in (string[])["need_update", "nextApp", "nextAppBundleName", "nextAppVersion", "EnableRateus", "CancelDownload", "isShowUpgrade"])
            Store.Delete(Table, key);
    }

    void OpenConsentDialog()
    {
        // At most one dialog opens per start: noadult until "NoAdultAgreed" is stored, policygate
        // on a later start. Extraction runs on behind it; only StartLaunch waits for it to close.
        if (!InterfaceManager.isInCN() || Store.GetValue(Table, "Agreed", false)) return;
        if (!Store.GetValue(Table, "NoAdultAgreed", false))
        {
            if (noadult is not null) SceneObject.Instantiate(noadult);
        }
        else if (policygate is not null)
        {
            SceneObject.Instantiate(policygate);
        }
    }

    void OnMainAppExtracted(string app)
    {
        Log.Info("======Enter Game========");
        AppUpdateAndDownloader.Instance.OnComplete = null;
        StartTask(StartLoading());
    }

    IEnumerator StartLoading()
    {
        yield return new WaitSeconds(0.1f);
        InitSubApp();
    }

    void InitSubApp()
    {
        var controller = AppUpdateAndDownloader.Instance;
        // Extraction fills the bar from 0.2 to 0.4, so p = 0.5 gives 0.3; InitLoad carries on from
        // 0.4.
        controller.OnProgress = p => SetProgress(0.2f + 0.2f * p, 0.15f);
        controller.OnComplete = OnSubAppsExtracted;
        controller.InitSubApp();
    }

    void OnSubAppsExtracted(string app)
    {
        Log.Info("Copy Sub Finish");
        currentTicks = Now;
        // Integer division drops the fraction: 12900 ms count as 12 seconds, and a timeOut of 30
        // then leaves 18000 ms for the timer. With no stored start time the result is 0.
        unzipTime = (currentTicks - Store.GetValue(Table, "home_loading_start_time", currentTicks)) / 1000;
        AnalyticsManager.SendEvent("unzip_finish", new Dictionary<string, string> { ["time_spent"] = unzipTime.ToString(CultureInfo.InvariantCulture) }, false);
        if (unzipTime >= AppConst.timeOut)
        {
            // No time is left for an update on this launch.
            BeginLaunch();
            return;
        }
        ArmTimer((AppConst.timeOut - unzipTime) * 1000);
        InitLoad();
    }

    protected override void OnFrame()
    {
        // The cast cuts rather than rounds, so a fill of 0.599 shows 59%.
        if (loadingProgressText is not null && progress is not null)
            loadingProgressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(progress.FillAmount * 100));
    }
}
