using System.Runtime.InteropServices;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Engine.Rendering;

/// <summary>One glyph out of the shaper, in font units: its id, the UTF-16 index of its cluster, its advance and offset.</summary>
internal readonly record struct ShapedGlyph(int Glyph, int Cluster, int Advance, int OffsetX, int OffsetY);

/// <summary>
/// A face as HarfBuzz sees it: shapes runs of text into positioned glyphs (joining forms, marks,
/// ligatures, kerning, mirroring in right-to-left runs) and draws a glyph's outline. Positions are
/// in font units. Safe to use from several threads: each shaping call has its own buffer.
/// </summary>
internal sealed unsafe class ShapingFont : IDisposable
{
    readonly GCHandle _pinned;
    readonly Blob _blob;
    readonly Face _face;
    readonly HbFont _font;

    [ThreadStatic] static HbBuffer? _buffer;

    public ShapingFont(TrueTypeFace face)
    {
        _pinned = GCHandle.Alloc(face.Data, GCHandleType.Pinned);
        _blob = new Blob(_pinned.AddrOfPinnedObject(), face.Data.Length, MemoryMode.ReadOnly);
        _face = new Face(_blob, face.FaceIndex);
        _font = new HbFont(_face);
        _font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
    }

    /// <summary>
    /// Shapes <paramref name="length"/> units of <paramref name="text"/> from <paramref name="start"/>;
    /// the text around them is context (joining across a font change). Glyphs come in visual order
    /// (left to right), clusters as indices into <paramref name="text"/>.
    /// </summary>
    public void Shape(ReadOnlySpan<char> text, int start, int length, bool rightToLeft, List<ShapedGlyph> output)
    {
        var buffer = _buffer ??= new HbBuffer();
        buffer.ClearContents();
        buffer.AddUtf16(text, start, length);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        _font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (var i = 0; i < infos.Length; i++)
            output.Add(new ShapedGlyph((int)infos[i].Codepoint, (int)infos[i].Cluster, positions[i].XAdvance, positions[i].XOffset, positions[i].YOffset));
    }

    /// <summary>The glyph's name in the font ("gid" and its number when the font names none).</summary>
    public string GlyphName(int glyph) => _font.GlyphToString((uint)glyph);

    /// <summary>Sends a glyph's outline (font units, y up) to <paramref name="sink"/>.</summary>
    public void DrawOutline(int glyph, GlyphOutline sink)
    {
        var handle = GCHandle.Alloc(sink);
        try
        {
            hb_font_draw_glyph(_font.Handle, (uint)glyph, DrawFunctions.Value, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            handle.Free();
        }
    }

    public void Dispose()
    {
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
        if (_pinned.IsAllocated) _pinned.Free();
    }

    // HarfBuzzSharp wraps no drawing; its native library exports the C functions.
    const string Library = "libHarfBuzzSharp";

    [DllImport(Library)] static extern IntPtr hb_draw_funcs_create();
    [DllImport(Library)] static extern void hb_draw_funcs_make_immutable(IntPtr funcs);
    [DllImport(Library)] static extern void hb_draw_funcs_set_move_to_func(IntPtr funcs, delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr data, IntPtr destroy);
    [DllImport(Library)] static extern void hb_draw_funcs_set_line_to_func(IntPtr funcs, delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr data, IntPtr destroy);
    [DllImport(Library)] static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> f, IntPtr data, IntPtr destroy);
    [DllImport(Library)] static extern void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> f, IntPtr data, IntPtr destroy);
    [DllImport(Library)] static extern void hb_draw_funcs_set_close_path_func(IntPtr funcs, delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, void> f, IntPtr data, IntPtr destroy);
    [DllImport(Library)] static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr drawData);

    static readonly Lazy<IntPtr> DrawFunctions = new(() =>
    {
        var funcs = hb_draw_funcs_create();
        hb_draw_funcs_set_move_to_func(funcs, &MoveTo, 0, 0);
        hb_draw_funcs_set_line_to_func(funcs, &LineTo, 0, 0);
        hb_draw_funcs_set_quadratic_to_func(funcs, &QuadraticTo, 0, 0);
        hb_draw_funcs_set_cubic_to_func(funcs, &CubicTo, 0, 0);
        hb_draw_funcs_set_close_path_func(funcs, &ClosePath, 0, 0);
        hb_draw_funcs_make_immutable(funcs);
        return funcs;
    });

    static GlyphOutline Sink(IntPtr data) => (GlyphOutline)GCHandle.FromIntPtr(data).Target!;

    [UnmanagedCallersOnly]
    static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => Sink(data).MoveTo(x, y);

    [UnmanagedCallersOnly]
    static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => Sink(data).LineTo(x, y);

    [UnmanagedCallersOnly]
    static void QuadraticTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user) =>
        Sink(data).QuadraticTo(cx, cy, x, y);

    [UnmanagedCallersOnly]
    static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user) =>
        Sink(data).CubicTo(c1x, c1y, c2x, c2y, x, y);

    [UnmanagedCallersOnly]
    static void ClosePath(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => Sink(data).Close();
}
