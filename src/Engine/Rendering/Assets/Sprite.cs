using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>How a sprite's outline is meshed; only the full rectangle is drawn differently from nothing.</summary>
public enum SpriteMeshType
{
    FullRect = 0,
    Tight = 1,
}

/// <summary>
/// A rectangle of a texture with a pivot, drawn by images and sprite renderers. The rectangle is in
/// the texture's pixels from its bottom-left corner; the pivot is a fraction of the rectangle.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit, uint extrude, SpriteMeshType meshType, Vector4 border)
    {
        Border = border;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Extrude = extrude;
        MeshType = meshType;
        Name = texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The rectangle of the texture, in pixels from the bottom-left corner.</summary>
    public RectF Rect { get; }

    /// <summary>The pivot as a fraction of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }
    public uint Extrude { get; }
    public SpriteMeshType MeshType { get; }

    /// <summary>
    /// Edges that sliced and tiled images keep unstretched, in pixels of the rectangle: x left,
    /// y bottom, z right, w top. Zero for a sprite without a nine-patch.
    /// </summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The size in world units (pixels divided by pixels per unit).</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>Makes a sprite of a texture rectangle; the rectangle must lie inside the texture.</summary>
    public static Sprite Create(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f,
        uint extrude = 0, SpriteMeshType meshType = SpriteMeshType.Tight, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsAlive) throw new ArgumentException($"Texture '{texture.Name}' was released", nameof(texture));
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive");
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width + 0.001f || rect.YMax > texture.Height + 0.001f)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} is not inside the {texture.Width}x{texture.Height} texture '{texture.Name}'");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width + 0.001f || border.Y + border.W > rect.Height + 0.001f)
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite border {border} does not fit the {rect.Width}x{rect.Height} rectangle of '{texture.Name}'");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, extrude, meshType, border);
    }

    /// <summary>The same rectangle of the same texture with other nine-patch edges.</summary>
    public Sprite WithBorder(Vector4 border)
    {
        var sprite = Create(Texture, Rect, Pivot, PixelsPerUnit, Extrude, MeshType, border);
        sprite.Name = Name;
        return sprite;
    }

    /// <summary>A sprite of the whole texture.</summary>
    public static Sprite FromTexture(Texture texture, Vector2 pivot, float pixelsPerUnit = 100f) =>
        Create(texture, new RectF(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit);

    /// <summary>The rectangle as texture coordinates 0..1 from the top-left, the way drawing samples it.</summary>
    public RectF UvRect
    {
        get
        {
            float w = Texture.Width, h = Texture.Height;
            return new RectF(Rect.X / w, (h - Rect.YMax) / h, Rect.Width / w, Rect.Height / h);
        }
    }

    /// <summary>Forgets the sprite; its texture stays.</summary>
    public void Release() => MarkDead();
}
