using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shows a texture (a picture, a render texture a video plays into) in its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates from the bottom-left corner.</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    Texture? Shown => Texture is { IsAlive: true } t ? t : Material?.MainTexture;

    /// <summary>Sizes the rectangle to the shown part of the texture in pixels.</summary>
    public override void SetNativeSize()
    {
        if (Shown is not { } texture) return;
        RectTransform.SetSize(new Vector2(texture.Width * UvRect.Width, texture.Height * UvRect.Height));
    }

    public override Vector2 PreferredSize => Shown is { } t ? new Vector2(t.Width * UvRect.Width, t.Height * UvRect.Height) : Vector2.Zero;

    internal override void Draw(in DrawContext context)
    {
        var color = DrawColor(context.Alpha);
        if (color.A <= 0f) return;
        // Drawing samples from the top-left corner.
        var uv = new RectF(UvRect.X, 1f - UvRect.YMax, UvRect.Width, UvRect.Height);
        context.DrawQuad(Shown, context.Rect, uv, color);
    }
}
