using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Sliced and tiled drawing of a sprite in a rectangle. The sprite's border edges keep their size
/// (shrunk only when the rectangle is smaller than both edges together); the parts between them
/// stretch (sliced) or repeat at their own size (tiled). A rounded button or panel of any size is
/// one small picture drawn this way.
/// </summary>
internal static class NinePatch
{
    /// <summary>More repeats than this in one part are drawn as fewer, larger ones.</summary>
    const int MaxTilesPerPart = 1024;

    public static void DrawSliced(in DrawContext context, Sprite sprite, RectF rect, Color color, float unitsPerPixel, bool fillCenter)
    {
        var stops = new Stops(sprite, rect, unitsPerPixel);
        var vertices = VertexScratch.Get(9 * 6);
        var count = 0;
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (!fillCenter && row == 1 && col == 1) continue;
            var local = stops.Local(col, row);
            if (local.Width <= 0f || local.Height <= 0f) continue;
            context.WriteQuad(vertices.Slice(count, 6), local, stops.Uv(col, row), color);
            count += 6;
        }
        if (count > 0) context.Backend.DrawTriangles(sprite.Texture, vertices[..count]);
    }

    public static void DrawTiled(in DrawContext context, Sprite sprite, RectF rect, Color color, float unitsPerPixel, bool fillCenter)
    {
        var stops = new Stops(sprite, rect, unitsPerPixel);
        // The middle column and row repeat at the size their part of the picture has on screen.
        var middle = new System.Numerics.Vector2(
            (sprite.Rect.Width - sprite.Border.X - sprite.Border.Z) * unitsPerPixel,
            (sprite.Rect.Height - sprite.Border.Y - sprite.Border.W) * unitsPerPixel);
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (!fillCenter && row == 1 && col == 1) continue;
            var local = stops.Local(col, row);
            if (local.Width <= 0f || local.Height <= 0f) continue;
            var tileWidth = col == 1 && middle.X > 0f ? middle.X : local.Width;
            var tileHeight = row == 1 && middle.Y > 0f ? middle.Y : local.Height;
            DrawRepeated(context, sprite.Texture, local, stops.Uv(col, row), color, tileWidth, tileHeight);
        }
    }

    /// <summary>Fills a part with whole copies of its picture from the bottom-left, cutting the last ones.</summary>
    static void DrawRepeated(in DrawContext context, Texture texture, RectF local, RectF uv, Color color, float tileWidth, float tileHeight)
    {
        var across = (int)MathF.Ceiling(local.Width / tileWidth - 1e-4f);
        var up = (int)MathF.Ceiling(local.Height / tileHeight - 1e-4f);
        if ((long)across * up > MaxTilesPerPart)
        {
            var grow = MathF.Sqrt((float)((long)across * up) / MaxTilesPerPart);
            tileWidth *= grow;
            tileHeight *= grow;
            across = (int)MathF.Ceiling(local.Width / tileWidth - 1e-4f);
            up = (int)MathF.Ceiling(local.Height / tileHeight - 1e-4f);
        }
        var vertices = VertexScratch.Get(across * up * 6);
        var count = 0;
        for (var j = 0; j < up; j++)
        {
            var y = local.Y + j * tileHeight;
            var height = MathF.Min(tileHeight, local.YMax - y);
            var fy = height / tileHeight;
            for (var i = 0; i < across; i++)
            {
                var x = local.X + i * tileWidth;
                var width = MathF.Min(tileWidth, local.XMax - x);
                var fx = width / tileWidth;
                // A cut tile shows the bottom-left part of its picture (texture rows run from the top).
                var part = new RectF(uv.X, uv.YMax - uv.Height * fy, uv.Width * fx, uv.Height * fy);
                context.WriteQuad(vertices.Slice(count, 6), new RectF(x, y, width, height), part, color);
                count += 6;
            }
        }
        if (count > 0) context.Backend.DrawTriangles(texture, vertices[..count]);
    }

    /// <summary>The four stops of each axis, in local units and in texture coordinates (top-left origin).</summary>
    readonly struct Stops
    {
        readonly float _x0, _x1, _x2, _x3, _y0, _y1, _y2, _y3;
        readonly float _u0, _u1, _u2, _u3, _v0, _v1, _v2, _v3;

        public Stops(Sprite sprite, RectF rect, float unitsPerPixel)
        {
            var border = sprite.Border;
            float left = border.X * unitsPerPixel, bottom = border.Y * unitsPerPixel, right = border.Z * unitsPerPixel, top = border.W * unitsPerPixel;
            if (left + right > rect.Width && left + right > 0f)
            {
                var f = rect.Width / (left + right);
                left *= f;
                right *= f;
            }
            if (bottom + top > rect.Height && bottom + top > 0f)
            {
                var f = rect.Height / (bottom + top);
                bottom *= f;
                top *= f;
            }
            (_x0, _x1, _x2, _x3) = (rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax);
            (_y0, _y1, _y2, _y3) = (rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax);

            var uv = sprite.UvRect;
            float w = sprite.Texture.Width, h = sprite.Texture.Height;
            (_u0, _u1, _u2, _u3) = (uv.XMin, uv.XMin + border.X / w, uv.XMax - border.Z / w, uv.XMax);
            // v at each local stop, bottom first: the bottom of the sprite is the largest v.
            (_v0, _v1, _v2, _v3) = (uv.YMax, uv.YMax - border.Y / h, uv.YMin + border.W / h, uv.YMin);
        }

        float X(int i) => i switch { 0 => _x0, 1 => _x1, 2 => _x2, _ => _x3 };
        float Y(int i) => i switch { 0 => _y0, 1 => _y1, 2 => _y2, _ => _y3 };
        float U(int i) => i switch { 0 => _u0, 1 => _u1, 2 => _u2, _ => _u3 };
        float V(int i) => i switch { 0 => _v0, 1 => _v1, 2 => _v2, _ => _v3 };

        public RectF Local(int col, int row) => new(X(col), Y(row), X(col + 1) - X(col), Y(row + 1) - Y(row));
        public RectF Uv(int col, int row) => new(U(col), V(row + 1), U(col + 1) - U(col), V(row) - V(row + 1));
    }
}
