using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Input;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace Platform.Host;

/// <summary>Draws the host's toasts and alerts over the app, and closes an alert on Enter or a tap on its button.</summary>
internal sealed class HostOverlay : ScreenDrawable
{
    const int OnTop = 1_000_000;
    static readonly Color Dim = new(0, 0, 0, 0.55f);
    static readonly Color Panel = Color.FromBytes(250, 250, 250);
    static readonly Color Ink = Color.FromBytes(30, 30, 40);
    static readonly Color Button = Color.FromBytes(0, 120, 215);
    static readonly Color ToastBack = new(0.15f, 0.15f, 0.15f, 0.9f);

    static HostOverlay? _instance;

    /// <summary>Creates the overlay on its own kept object on first need.</summary>
    public static void Ensure()
    {
        if (!World.IsRunning || Alive(_instance)) return;
        var holder = new SceneObject("[HostOverlay]");
        SceneObject.KeepAcrossScenes(holder);
        _instance = holder.AddComponent<HostOverlay>();
        _instance.SortingOrder = OnTop;
    }

    protected override void OnFrame()
    {
        Toasts.Expire();
        var alertShown = AlertDialogs.Current is not null;
        // The alert is modal: while it is up, no pointer reaches the app's own elements.
        if (EventSystem.Current is { } events) events.Suspended = alertShown;
        if (!alertShown) return;
        var input = InputSystem.Current;
        if (input.WasPressed(Key.Enter))
        {
            AlertDialogs.Dismiss();
            return;
        }
        foreach (var pointer in input.Pointers)
        {
            // Pointer positions count from the bottom of the screen; the dialog is laid out from the top.
            if (pointer.WentDown && AlertDialogs.Tap(new Vector2(pointer.Position.X, ScreenHeight - pointer.Position.Y), ScreenWidth, ScreenHeight)) return;
        }
    }

    public override void Draw(IRenderBackend backend)
    {
        int w = backend.ScreenWidth, h = backend.ScreenHeight;
        DrawToasts(backend, w, h);
        if (AlertDialogs.Current is { } message) DrawAlert(backend, message, w, h);
    }

    static void DrawToasts(IRenderBackend backend, int w, int h)
    {
        var size = h / 24f;
        var y = h * 0.85f;
        foreach (var text in Toasts.Visible.Reverse())
        {
            var width = TextWidth(text, size) + size * 2;
            backend.FillRect(new RectF((w - width) / 2f, y - size * 0.5f, width, size * 2), ToastBack);
            backend.DrawText(text, new Vector2((w - width) / 2f + size, y), size, Color.White);
            y -= size * 2.5f;
        }
    }

    static void DrawAlert(IRenderBackend backend, string message, int w, int h)
    {
        backend.FillRect(new RectF(0, 0, w, h), Dim);
        var panel = AlertDialogs.PanelRect(w, h);
        backend.FillRect(panel, Panel);
        var size = h / 22f;
        var y = panel.Y + size;
        foreach (var line in Wrap(message, (int)(panel.Width / (size * 0.6f))))
        {
            backend.DrawText(line, new Vector2(panel.X + size, y), size, Ink);
            y += size * 1.3f;
        }
        var button = AlertDialogs.ButtonRect(w, h);
        backend.FillRect(button, Button);
        backend.DrawText("OK", new Vector2(button.Center.X - TextWidth("OK", size) / 2f, button.Center.Y - size / 2f), size, Color.White);
    }

    // Measured with the same default font chain the backends draw text with.
    static float TextWidth(string text, float size) =>
        SystemFonts.Default is { } font ? TextLayout.MeasureWidth(text, font, size) : text.Length * size * 0.6f;

    static IEnumerable<string> Wrap(string text, int perLine)
    {
        perLine = Math.Max(8, perLine);
        foreach (var paragraph in text.Split('\n'))
            for (var i = 0; i < paragraph.Length || i == 0; i += perLine)
                yield return paragraph.Substring(i, Math.Min(perLine, paragraph.Length - i));
    }

    static int ScreenWidth => World.Current.Renderer.ScreenWidth;
    static int ScreenHeight => World.Current.Renderer.ScreenHeight;
}
