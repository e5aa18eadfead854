using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
    Filled = 3,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

/// <summary>
/// Shows a sprite (or a plain colour) in its rectangle. A filled image shows only a part of itself:
/// a bar along an axis, or a ring sector around a corner, an edge or the centre.
/// </summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Simple (stretched), sliced or tiled by the sprite's border, or filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Whether sliced and tiled images draw their middle part (false: a frame only).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Scales the sprite's pixels down (above 1) or up (below 1) for sliced edges and tiles.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Fraction shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of radial fills.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial90:
    /// 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right. Radial180 and Radial360: 0 bottom,
    /// 1 left (Radial360: right), 2 top, 3 right (Radial360: left).
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Keep the sprite's proportions and cover the whole rectangle, cutting away what falls past it
    /// (a backdrop painted for landscape on an upright screen: its sky, never its clouds stretched).
    /// </summary>
    public bool CoverAspect { get; set; }

    Texture? DrawTexture => Sprite is { IsAlive: true } s && s.Texture.IsAlive ? s.Texture : null;

    /// <summary>Sizes the rectangle to the sprite's pixels (scaled by the canvas's pixels per unit).</summary>
    public override void SetNativeSize()
    {
        if (Sprite is not { IsAlive: true } sprite) return;
        RectTransform.SetSize(NativeSize(sprite));
    }

    public override Vector2 PreferredSize => Sprite is { IsAlive: true } s ? NativeSize(s) : Vector2.Zero;

    Vector2 NativeSize(Sprite sprite)
    {
        var referencePpu = Canvas?.ReferencePixelsPerUnit ?? 100f;
        return sprite.Rect.Size * (referencePpu / sprite.PixelsPerUnit);
    }

    internal override void Draw(in DrawContext context)
    {
        var color = DrawColor(context.Alpha);
        if (color.A <= 0f) return;
        var rect = DrawRect(context.Rect);
        var uv = Sprite is { IsAlive: true } s ? s.UvRect : new RectF(0, 0, 1, 1);
        if (CoverAspect) uv = CoveringUv(uv, rect);
        var texture = DrawTexture;
        if (Type is ImageType.Sliced or ImageType.Tiled && texture is not null)
        {
            var sprite = Sprite!;
            var unitsPerPixel = context.Canvas.ReferencePixelsPerUnit / (sprite.PixelsPerUnit * MathF.Max(PixelsPerUnitMultiplier, 0.01f));
            // A tiled sprite without a border repeats whole; a sliced one without a border is simple.
            if (Type == ImageType.Tiled) NinePatch.DrawTiled(context, sprite, rect, color, unitsPerPixel, FillCenter);
            else if (sprite.HasBorder) NinePatch.DrawSliced(context, sprite, rect, color, unitsPerPixel, FillCenter);
            else context.DrawQuad(texture, rect, uv, color);
            return;
        }
        if (Type != ImageType.Filled || _fillAmount >= 1f)
        {
            context.DrawQuad(texture, rect, uv, color);
            return;
        }
        if (_fillAmount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                DrawBar(context, texture, rect, uv, color);
                break;
            default:
                RadialFill.Draw(context, texture, rect, uv, color, FillMethod, FillOrigin, _fillAmount, FillClockwise);
                break;
        }
    }

    void DrawBar(in DrawContext context, Texture? texture, RectF rect, RectF uv, Color color)
    {
        var f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var fromRight = FillOrigin == 1;
            var w = rect.Width * f;
            var uw = uv.Width * f;
            var part = fromRight ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
            var partUv = fromRight ? uv with { X = uv.XMax - uw, Width = uw } : uv with { Width = uw };
            context.DrawQuad(texture, part, partUv, color);
            return;
        }
        var fromTop = FillOrigin == 1;
        var h = rect.Height * f;
        var uh = uv.Height * f;
        // Texture coordinates run from the top, local space from the bottom.
        var barRect = fromTop ? rect with { Y = rect.YMax - h, Height = h } : rect with { Height = h };
        var barUv = fromTop ? uv with { Height = uh } : uv with { Y = uv.YMax - uh, Height = uh };
        context.DrawQuad(texture, barRect, barUv, color);
    }

    /// <summary>The part of the sprite that, drawn over the whole rectangle, keeps its proportions; cut around the pivot.</summary>
    RectF CoveringUv(RectF uv, RectF rect)
    {
        if (Sprite is not { IsAlive: true } sprite || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0 || rect.Width <= 0 || rect.Height <= 0) return uv;
        var spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
        var rectRatio = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            var keep = rectRatio / spriteRatio;
            return uv with { X = uv.X + (1f - keep) * pivot.X * uv.Width, Width = uv.Width * keep };
        }
        var kept = spriteRatio / rectRatio;
        // Texture rows run from the top: the pivot's bottom (0) keeps the sprite's lowest rows.
        return uv with { Y = uv.Y + (1f - kept) * (1f - pivot.Y) * uv.Height, Height = uv.Height * kept };
    }

    /// <summary>The rectangle drawn: the element's, or the largest of the sprite's proportions inside it.</summary>
    RectF DrawRect(RectF rect)
    {
        if (!PreserveAspect || Sprite is not { IsAlive: true } sprite || sprite.Rect.Height <= 0 || rect.Height <= 0) return rect;
        var spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
        var rectRatio = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            var h = rect.Width / spriteRatio;
            return rect with { Y = rect.Y + (rect.Height - h) * pivot.Y, Height = h };
        }
        var w = rect.Height * spriteRatio;
        return rect with { X = rect.X + (rect.Width - w) * pivot.X, Width = w };
    }
}
