using Engine.App;

namespace Shell;

/// <summary>
/// Calls a callback that belongs to the caller (game code, a job's owner) so that a handler that
/// throws is logged and never stops the work that called it: whatever a callback does, the state
/// of the job or queue that called it stays right.
/// </summary>
internal static class CallerCallback
{
    public static void Run(Action? callback, string logPrefix, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Uncaught(e, logPrefix + what + " failed: "); }
    }

    public static void Run<T>(Action<T>? callback, T argument, string logPrefix, string what)
    {
        if (callback is null) return;
        try { callback(argument); }
        catch (Exception e) { Log.Uncaught(e, logPrefix + what + " failed: "); }
    }
}
