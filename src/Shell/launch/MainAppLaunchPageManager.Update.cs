using Engine.App;
using System.Globalization;
using Engine.Tweens;
using Shell.Bridge;
using Shell.Store;
using Shell.Update;

namespace Shell.Launch;

// The main-app update under the time-out, and the progress bar that every path ends through.
public sealed partial class MainAppLaunchPageManager
{
    Tween? _fill;
    bool _launchStarted;

    // The launch's own update callbacks, so that only these are handed back and no one else's.
    Action<float>? _onProgress;
    Action<string>? _onComplete;
    Action? _onNoUpdate;
    Action<string>? _onFail;

    /// <summary>
    /// Cancels the running bar animation without completing it, so its end action never runs, and
    /// animates the bar to <paramref name="pst"/> over <paramref name="time"/> seconds.
    /// </summary>
    public void SetProgress(float pst, float time) => SetProgress(pst, time, null);

    void SetProgress(float pst, float time, Action? then)
    {
        _fill?.Kill(complete: false);
        _fill = null;
        if (progress is null)
        {
            then?.Invoke();
            return;
        }
        _fill = progress.TweenFill(pst, time);
        if (then is not null) _fill.OnComplete(then);
    }

    void ArmTimer(long milliseconds)
    {
        // The expiry comes on a worker thread; its work belongs to the main thread.
        OtherThread.Initialize();
        timer = Clock.CreateTimer(_ => OtherThread.QueueOnMainThread(TimerUp), null, TimeSpan.FromMilliseconds(milliseconds), Timeout.InfiniteTimeSpan);
        Log.Info("^^^Start Timer " + milliseconds.ToString(CultureInfo.InvariantCulture));
    }

    void StopTimer()
    {
        timer?.Dispose();
        timer = null;
    }

    void InitLoad()
    {
        AppConst.UpdateMode = true;
        Log.Info("AddNetworkCheckCallBack");
        if (!InterfaceManager.netAvailable)
        {
            Log.Info("ExtraToolManager Network is not OK");
            isNetAvailable = false;
            SetProgress(0.8f, 0.5f, BeginLaunch);
            return;
        }
        Log.Info("ExtraToolManager Network is OK");
        var controller = AppUpdateAndDownloader.Instance;
        // Once the time-out fired, nothing the update reports moves the launch any more.
        _onProgress = p =>
        {
            if (!isTimeUp) SetProgress(0.4f + 0.2f * p, 0.1f);
        };
        _onComplete = _ =>
        {
            if (isTimeUp) return;
            // Installed files are always followed by a second pass, which normally finds nothing.
            need_update = "yes";
            controller.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
        };
        _onNoUpdate = () =>
        {
            if (isTimeUp) return;
            HandBackUpdateCallbacks();
            Log.Info("MainAppLauch \u66f4\u65b0\u5b8c\u6210");
            if (need_update != "yes") need_update = "no";
            SetProgress(0.6f, 0.1f, BeginLaunch);
        };
        _onFail = _ =>
        {
            if (isTimeUp) return;
            HandBackUpdateCallbacks();
            controller.CancelDownload();
            Log.Info("MainAppLauch \u66f4\u65b0\u5931\u8d25");
            SetProgress(0.6f, 0.1f, BeginLaunch);
            update_status = "failed";
            need_update = "yes";
        };
        controller.OnProgress = _onProgress;
        controller.OnComplete = _onComplete;
        controller.OnNoUpdate = _onNoUpdate;
        controller.OnFail = _onFail;
        Store.SetValue(Table, "need_update", "none");
        controller.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
    }

    /// <summary>Clears those of the controller's callbacks that are still the launch's own.</summary>
    void HandBackUpdateCallbacks()
    {
        var controller = AppUpdateAndDownloader.Instance;
        if (controller.OnProgress == _onProgress) controller.OnProgress = null;
        if (controller.OnComplete == _onComplete) controller.OnComplete = null;
        if (controller.OnNoUpdate == _onNoUpdate) controller.OnNoUpdate = null;
        if (controller.OnFail == _onFail) controller.OnFail = null;
        (_onProgress, _onComplete, _onNoUpdate, _onFail) = (null, null, null, null);
    }

    /// <summary>The time-out, on the main thread: the update ends here and the launch goes on once the bar has moved.</summary>
    public void TimerUp()
    {
        // NOTE: an expiry already queued when the launch went on must not start a second launch.
        if (_launchStarted || !IsAlive) return;
        Log.Info("^^^timer up");
        isTimeUp = true;
        // The update's reports would cancel the bar animation that starts the launch: they stop now.
        HandBackUpdateCallbacks();
        AppUpdateAndDownloader.Instance.CancelDownload();
        SetProgress(0.8f, 0.1f, () =>
        {
            need_update = "yes";
            Log.Info("^^^DelayShow1-5:");
            BeginLaunch();
        });
    }
}
