using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite on a scene object outside every canvas, through the main camera: the sprite's
/// pixels become world units by its pixels per unit, placed around its pivot, tinted and flipped.
/// Sprite renderers sort among themselves and with other drawables by layer and order.
/// </summary>
public sealed class SpriteRenderer : ScreenDrawable
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Mirror the picture left to right (the pivot stays).</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirror the picture top to bottom.</summary>
    public bool FlipY { get; set; }

    /// <summary>Its colour tints the sprite as well.</summary>
    public Material? Material { get; set; }

    /// <summary>The camera to draw through; the main camera when not set.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The sprite's rectangle in the object's local space (world units before the transform).</summary>
    public RectF LocalBounds
    {
        get
        {
            if (Sprite is not { IsAlive: true } sprite) return default;
            var size = sprite.Size;
            return new RectF(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override void Draw(IRenderBackend backend)
    {
        if (Sprite is not { IsAlive: true } sprite || !sprite.Texture.IsAlive) return;
        var camera = Camera is { IsActiveAndEnabled: true } c ? c : Camera.Main;
        if (camera is null) return;
        var color = Material is { IsAlive: true } m ? Color * m.Color : Color;
        if (color.A <= 0f) return;

        var toDraw = Transform.LocalToWorld * camera.WorldToDrawPixels;
        var local = LocalBounds;
        var uv = sprite.UvRect;
        float u0 = FlipX ? uv.XMax : uv.XMin, u1 = FlipX ? uv.XMin : uv.XMax;
        // Texture rows run from the top: the bottom of the picture is the larger v.
        float vBottom = FlipY ? uv.YMin : uv.YMax, vTop = FlipY ? uv.YMax : uv.YMin;

        var v = VertexScratch.Get(6);
        var bl = new Vertex(Project(new Vector3(local.XMin, local.YMin, 0), toDraw), new Vector2(u0, vBottom), color);
        var tl = new Vertex(Project(new Vector3(local.XMin, local.YMax, 0), toDraw), new Vector2(u0, vTop), color);
        var tr = new Vertex(Project(new Vector3(local.XMax, local.YMax, 0), toDraw), new Vector2(u1, vTop), color);
        var br = new Vertex(Project(new Vector3(local.XMax, local.YMin, 0), toDraw), new Vector2(u1, vBottom), color);
        v[0] = bl; v[1] = tl; v[2] = tr;
        v[3] = bl; v[4] = tr; v[5] = br;
        backend.DrawTriangles(sprite.Texture, v);
    }

    static Vector2 Project(Vector3 p, Matrix4x4 toDraw)
    {
        var d = Vector3.Transform(p, toDraw);
        return new Vector2(d.X, d.Y);
    }
}
