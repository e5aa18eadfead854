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
        controller.OnProgress = p => SetProgress(0.4f + 0.2f * p, 0.1f);
        controller.OnComplete = _ =>
        {
            // Installed files are always followed by a second pass, which normally finds nothing.
            need_update = "yes";
            controller.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
        };
        controller.OnNoUpdate = () =>
        {
            ClearUpdateCallbacks(controller);
            Log.Info("MainAppLauch \u66f4\u65b0\u5b8c\u6210");
            if (need_update != "yes") need_update = "no";
            SetProgress(0.6f, 0.1f, BeginLaunch);
        };
        controller.OnFail = _ =>
        {
            ClearUpdateCallbacks(controller);
            controller.CancelDownload();
            Log.Info("MainAppLauch \u66f4\u65b0\u5931\u8d25");
            SetProgress(0.6f, 0.1f, BeginLaunch);
            update_status = "failed";
            need_update = "yes";
        };
        Store.SetValue(Table, "need_update", "none");
        controller.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
    }

    static void ClearUpdateCallbacks(AppUpdateAndDownloader controller)
    {
        controller.OnProgress = null;
        controller.OnComplete = null;
        controller.OnNoUpdate = null;
        controller.OnFail = null;
    }

    /// <summary>The time-out, on the main thread: the update is cancelled once the bar has moved on.</summary>
    public void TimerUp()
    {
        // NOTE: an expiry already queued when the launch went on must not start a second launch.
        if (_launchStarted || !IsAlive) return;
        Log.Info("^^^timer up");
        isTimeUp = true;
        SetProgress(0.8f, 0.1f, () =>
        {
            need_update = "yes";
            AppUpdateAndDownloader.Instance.CancelDownload();
            Log.Info("^^^DelayShow1-5:");
            BeginLaunch();
        });
    }
}
