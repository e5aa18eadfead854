using System.Numerics;
using Engine.App;
using Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Rendering;

/// <summary>Draws into an off-screen picture of the device's screen size; the window host shows it scaled.</summary>
public sealed partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    const int Quads = 0x0007; // RL_QUADS
    RenderTexture2D _target;
    Stack<RectF> _clips = new();

    public RaylibRenderBackend(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _target = LoadColourTarget(screenWidth, screenHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// A render target with a colour texture only: everything here draws in painter's order, so the
    /// depth buffer the window library would add (as large as the picture itself) is never used.
    /// </summary>
    static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;
        target.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, Format, 1), Width = width, Height = height, Mipmaps = 1, Format = Format };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Log.Warning("RENDER: a colour-only render target is incomplete here; using one with a depth buffer");
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>The finished picture of the last frame.</summary>
    public Texture2D Picture => _target.Texture;

    public void BeginFrame(long frame)
    {
        // The last frame's batch is flushed, so GPU copies of released textures can go now.
        Texture.CollectReleased();
        FreeUnusedPictures();
        _clips.Clear();
        Raylib.BeginTextureMode(_target);
    }

    // The frame's clear waits for the first thing drawn: a kept picture over the whole screen takes its place.
    Color? _pendingClear;

    public void Clear(Color color)
    {
        _pendingClear = color;
        if (_clips.Count > 0) FlushClear(); // a clip limits a clear: it cannot wait for another clip
    }

    void FlushClear()
    {
        if (_pendingClear is not { } color) return;
        _pendingClear = null;
        Raylib.ClearBackground(ToRaylib(color));
    }

    public void FillRect(RectF rect, Color color)
    {
        FlushClear();
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));
    }

    readonly TextLayout _labelLayout = new();

    /// <summary>A line in the default font chain, so Chinese and Arabic show.</summary>
    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        var font = SystemFonts.Default;
        _labelLayout.Build(new TextSettings(text, font, size, Vector2.Zero, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow,
            VerticalWrapMode.Overflow, 1f, TextOrder.Logical));
        DrawGlyphs(new GlyphRun(_labelLayout.GlyphSpan, size, Matrix3x2.CreateTranslation(topLeft), color, text));
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex> vertices)
    {
        var id = texture is not null && texture.TryGetGpu(out var gpu) ? gpu.Id : Rlgl.GetTextureIdDefault();
        if (texture is not null && id == Rlgl.GetTextureIdDefault()) return; // released or empty texture: nothing to show
        if (Invisible(vertices)) return;
        FlushClear();
        // NOTE: rlgl forgets the texture when the draw mode changes, and its shapes and textures
        // draw in quad mode; each triangle goes out as a quad with its last corner repeated.
        Rlgl.SetTexture(id);
        Rlgl.Begin(Quads);
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            // rlgl keeps its own winding; emit each triangle counter-clockwise on screen.
            var a = vertices[i];
            var b = vertices[i + 1];
            var c = vertices[i + 2];
            if (Cross(a.Position, b.Position, c.Position) > 0) (b, c) = (c, b);
            Emit(a);
            Emit(b);
            Emit(c);
            Emit(c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The rasteriser would blend every pixel of a fully transparent shape for nothing.
    static bool Invisible(ReadOnlySpan<Vertex> vertices)
    {
        foreach (var v in vertices)
            if (v.Color.AByte != 0) return false;
        return true;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    static void Emit(in Vertex v)
    {
        Rlgl.Color4ub(v.Color.RByte, v.Color.GByte, v.Color.BByte, v.Color.AByte);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void DrawGlyphs(in GlyphRun run)
    {
        var pixelSize = (int)MathF.Round(run.PixelSize);
        if (pixelSize <= 0) return;
        FlushClear();
        var layoutPerPixel = run.EmSize / pixelSize;
        // First rasterise every new glyph, so each atlas is uploaded once for the run.
        foreach (var g in run.Glyphs)
            if (!g.Face.IsBuiltIn) g.Face.GetGlyph(g.Glyph, pixelSize, out _);
        Span<Vertex> quad = stackalloc Vertex[6];
        foreach (var g in run.Glyphs)
        {
            if (g.Face.IsBuiltIn)
            {
                DrawBuiltInGlyph(g, run);
                continue;
            }
            var glyph = g.Face.GetGlyph(g.Glyph, pixelSize, out var atlas);
            if (glyph.IsEmpty) continue;
            var s = glyph.Source;
            float w = atlas.Width, h = atlas.Height;
            var topLeft = g.Pen + new Vector2(glyph.Left, glyph.Top) * layoutPerPixel;
            var size = s.Size * layoutPerPixel;
            var p0 = Vector2.Transform(topLeft, run.ToScreen);
            var p1 = Vector2.Transform(topLeft + new Vector2(size.X, 0), run.ToScreen);
            var p2 = Vector2.Transform(topLeft + size, run.ToScreen);
            var p3 = Vector2.Transform(topLeft + new Vector2(0, size.Y), run.ToScreen);
            Vector2 uv0 = new(s.X / w, s.Y / h), uv2 = new(s.XMax / w, s.YMax / h);
            quad[0] = new Vertex(p0, uv0, run.Color);
            quad[1] = new Vertex(p1, new Vector2(uv2.X, uv0.Y), run.Color);
            quad[2] = new Vertex(p2, uv2, run.Color);
            quad[3] = quad[0];
            quad[4] = quad[2];
            quad[5] = new Vertex(p3, new Vector2(uv0.X, uv2.Y), run.Color);
            DrawTriangles(atlas, quad);
        }
    }

    /// <summary>A glyph of the built-in font, centred in the fixed-width cell the layout gave it.</summary>
    static unsafe void DrawBuiltInGlyph(in PlacedGlyph g, in GlyphRun run)
    {
        var font = Raylib.GetFontDefault();
        var rec = font.Recs[Raylib.GetGlyphIndex(font, g.Glyph)];
        var width = rec.Width * run.EmSize / font.BaseSize;
        var cell = g.Advance;
        var topLeft = g.Pen + new Vector2((cell - width) / 2f, -Font.BuiltInAscent * run.EmSize);
        Raylib.DrawTextCodepoint(font, g.Glyph, Vector2.Transform(topLeft, run.ToScreen), run.PixelSize, ToRaylib(run.Color));
    }

    public void PushClip(RectF rect)
    {
        FlushClear();
        if (_clips.TryPeek(out var outer)) rect = ScreenRect.Intersect(outer, rect);
        _clips.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        FlushClear();
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.TryPeek(out var outer)) ApplyClip(outer);
        else Raylib.EndScissorMode();
    }

    void ApplyClip(RectF r)
    {
        // Inside a kept picture the screen rectangle is moved to the picture's own pixels.
        int x = (int)MathF.Floor(r.X - _origin.X), y = (int)MathF.Floor(r.Y - _origin.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax - _origin.X) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax - _origin.Y) - y));
    }

    public void EndFrame()
    {
        FlushClear();
        if (_clips.Count > 0) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    public bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        // Render targets are stored bottom-up.
        Raylib.ImageFlipVertical(ref image);
        // Translucent drawing leaves the picture's alpha below 1; the screen shows its colours as they are.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Log.Error($"RENDER: could not write screenshot {path}");
        return ok;
    }

    public static RlColor ToRaylib(Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    public void Dispose()
    {
        FreeUnusedPictures();
        Raylib.UnloadRenderTexture(_target);
    }
}
