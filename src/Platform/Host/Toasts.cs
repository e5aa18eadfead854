using Engine.App;
using Engine.Core;

namespace Platform.Host;

/// <summary>Short messages shown near the bottom of the screen for a few seconds, newest last.</summary>
public static class Toasts
{
    readonly record struct Toast(string Text, double Until);

    static readonly List<Toast> Shown = [];

    /// <summary>Changes whenever a toast comes or goes, so the overlay redraws its toasts only then.</summary>
    internal static int Version { get; private set; }

    /// <summary>The texts on screen now, oldest first.</summary>
    public static IReadOnlyList<string> Visible
    {
        get
        {
            Expire();
            return Shown.Select(t => t.Text).ToArray();
        }
    }

    public static void Show(string text, float seconds)
    {
        if (!World.IsRunning)
        {
            Log.Info("HostActivity: toast: " + text);
            return;
        }
        Shown.Add(new Toast(text, Now + seconds));
        Version++;
        HostOverlay.Ensure();
    }

    internal static void Expire()
    {
        if (Shown.RemoveAll(t => t.Until <= Now) > 0) Version++;
    }

    internal static void Clear()
    {
        Shown.Clear();
        Version++;
    }

    static double Now => World.IsRunning ? World.Current.Clock.UnscaledTime : 0;
}
