using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public enum ScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}

/// <summary>How a screen-size scaler meets a screen of another shape than its reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Follows the width, the height, or a blend of both (<see cref="CanvasScaler.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The whole reference area fits on the screen, with room to spare along one side.</summary>
    Expand = 1,
    /// <summary>The reference area covers the screen, running past it along one side.</summary>
    Shrink = 2,
}

/// <summary>Sets its canvas's scale factor: constant, or following the screen against a reference resolution.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The scale factor of the constant-pixel-size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the screen width, 1 its height, values between blend them.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactorFor(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        var (byWidth, byHeight) = (screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        if (MatchMode == ScreenMatchMode.Expand) return MathF.Min(byWidth, byHeight);
        if (MatchMode == ScreenMatchMode.Shrink) return MathF.Max(byWidth, byHeight);
        // Blend in log space so that halving and doubling weigh the same.
        var logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        var logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
