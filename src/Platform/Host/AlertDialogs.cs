using Engine.App;
using Engine.Core;

namespace Platform.Host;

/// <summary>
/// The host's modal alerts: one shown at a time, the others waiting in order. The shown one closes
/// with its button or the Enter key.
/// </summary>
public static class AlertDialogs
{
    static readonly List<string> Waiting = [];

    /// <summary>The alert on screen, or null.</summary>
    public static string? Current => Waiting.Count > 0 ? Waiting[0] : null;

    public static void Show(string message)
    {
        Log.Info("HostActivity: alert: " + message);
        Waiting.Add(message);
        HostOverlay.Ensure();
    }

    /// <summary>Closes the shown alert; the next waiting one takes its place.</summary>
    public static void Dismiss()
    {
        if (Waiting.Count > 0) Waiting.RemoveAt(0);
    }

    internal static RectF PanelRect(int screenWidth, int screenHeight)
    {
        float w = screenWidth * 0.6f, h = screenHeight * 0.4f;
        return new RectF((screenWidth - w) / 2f, (screenHeight - h) / 2f, w, h);
    }

    internal static RectF ButtonRect(int screenWidth, int screenHeight)
    {
        var panel = PanelRect(screenWidth, screenHeight);
        float w = panel.Width * 0.3f, h = panel.Height * 0.22f;
        return new RectF(panel.Center.X - w / 2f, panel.YMax - h * 1.3f, w, h);
    }

    internal static void Clear() => Waiting.Clear();
}
