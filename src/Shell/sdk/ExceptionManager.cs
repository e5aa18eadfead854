using Engine.App;
using Engine.Core;
using Shell.Store;

namespace Shell.Sdk;

/// <summary>Shows logged errors and exceptions as on-screen tips in test builds on the device.</summary>
public sealed class ExceptionManager
{
    bool _subscribed;
    bool _showing;

    /// <summary>On the device and in debug mode, starts listening to the engine's log.</summary>
    public void Init()
    {
        if (_subscribed || !AppInfo.IsMobile || !AppConst.DebugMode) return;
        _subscribed = true;
        Log.MessageLogged += entry => LogCallback(entry.Message, entry.StackTrace, entry.Level);
    }

    /// <summary>Shows an error line with its stack as a tip.</summary>
    public void LogCallback(string condition, string stackTrace, LogLevel type)
    {
        if (type != LogLevel.Error || !AppInfo.IsMobile || !AppConst.DebugMode) return;
        // Tips are scene objects: only the main thread may make them.
        if (!World.IsRunning || !World.Current.IsMainThread) return;
        // A tip that itself logs an error must not come back here.
        if (_showing) return;
        _showing = true;
        try
        {
            EventTipManager.Instance?.CreateTip(condition + "\n" + stackTrace);
        }
        finally
        {
            _showing = false;
        }
    }
}
