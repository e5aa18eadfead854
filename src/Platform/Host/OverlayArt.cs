using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Drawing;

namespace Platform.Host;

/// <summary>
/// Rounded panels of any shape for the host overlay, drawn by code at a quarter of their screen
/// size so their corners stay round when stretched. Discs, rings and the tap sound are the ad
/// screens' (<see cref="Ads.AdArt"/>).
/// </summary>
internal static class OverlayArt
{
    static readonly Dictionary<(int, int, int), Sprite> Panels = [];

    /// <summary>A white rectangle with round corners for a screen size; images tint it.</summary>
    public static Sprite Panel(Vector2 screenSize, float cornerRadius)
    {
        int w = Math.Max(8, (int)(screenSize.X / 4)), h = Math.Max(8, (int)(screenSize.Y / 4)), r = Math.Max(2, (int)(cornerRadius / 4));
        if (Panels.TryGetValue((w, h, r), out var known) && known.IsAlive) return known;
        var texture = new PicturePainter(w, h).Box(w / 2f, h / 2f, w / 2f, h / 2f, r, PicturePainter.White).ToTexture("OverlayPanel", readable: false);
        return Panels[(w, h, r)] = Sprite.Create(texture, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }
}
