using System.Numerics;
using Engine.Core;
using Engine.Rendering;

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
        var texture = new Texture(w, h) { Name = "OverlayPanel" };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                texture.SetPixel(x, y, new Color(1, 1, 1, Coverage(x + 0.5f, y + 0.5f, w, h, r)));
        texture.Apply(makeNonReadable: true);
        return Panels[(w, h, r)] = Sprite.Create(texture, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }

    // 1 inside, 0 outside, a one-pixel soft edge along the rounded outline.
    static float Coverage(float x, float y, int w, int h, int r)
    {
        var nearest = new Vector2(Math.Clamp(x, r, w - r), Math.Clamp(y, r, h - r));
        return Math.Clamp(r - Vector2.Distance(new Vector2(x, y), nearest) + 0.5f, 0f, 1f);
    }
}
