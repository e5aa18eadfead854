using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.UI;

namespace GameModule;

/// <summary>
/// Upright screens get a layout of their own: on a screen taller than wide, the canvas follows the
/// screen's width against <see cref="uprightWidth"/> units, so an upright layout can count on that
/// width and on the full height below it. Wide screens keep the scene's own scaling. Sits on a
/// canvas beside its scaler, before the layout that reads <see cref="Upright"/>.
/// </summary>
public sealed class UprightFit : Behaviour
{
    /// <summary>Canvas units across an upright screen.</summary>
    public float uprightWidth = 1080f;

    /// <summary>True on a screen taller than it is wide.</summary>
    public static bool Upright => AppInfo.ScreenHeight > AppInfo.ScreenWidth;

    /// <summary>
    /// The size in canvas units of the screen under a canvas's scaler, known before the canvas is
    /// first placed (which happens when it is drawn, after the first frame's layout code ran).
    /// </summary>
    public static Vector2 CanvasUnits(SceneObject canvas)
    {
        var screen = new Vector2(AppInfo.ScreenWidth, AppInfo.ScreenHeight);
        return canvas.GetComponent<CanvasScaler>() is { Enabled: true } scaler ? screen / scaler.ScaleFactorFor(screen) : screen;
    }

    protected override void OnCreate()
    {
        if (!Upright || SceneObject.GetComponent<CanvasScaler>() is not { } scaler) return;
        scaler.ReferenceResolution = new Vector2(uprightWidth, uprightWidth * AppInfo.ScreenHeight / AppInfo.ScreenWidth);
        scaler.MatchWidthOrHeight = 0f;
    }
}
