using System.Numerics;

namespace Engine.Rendering;

/// <summary>How text meets its box horizontally: wrap into lines, or run on past the edge.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

/// <summary>How text meets its box vertically: drop lines that do not fit, or run on past the edge.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}

/// <summary>Where a text block sits in its box.</summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

/// <summary>The order Arabic and Hebrew text comes in.</summary>
public enum TextOrder
{
    /// <summary>Reading order: the layout joins letters and lays right-to-left runs out from the right.</summary>
    Logical = 0,

    /// <summary>Already in drawing order (as an Arabic fixer leaves it): letters are joined, nothing is reordered.</summary>
    Visual = 1,
}

/// <summary>What to lay out and in what box; equal settings give an equal layout.</summary>
public readonly record struct TextSettings(
    string Text, Font Font, float Size, Vector2 Box, TextAnchor Alignment, HorizontalWrapMode HorizontalWrap,
    VerticalWrapMode VerticalWrap, float LineSpacing, TextOrder Order);

/// <summary>
/// Lays text out in a box: joins Arabic letters, breaks lines at spaces (and between Chinese
/// characters), orders right-to-left runs, aligns lines. Positions are in layout units with y
/// growing downwards from the top of the box; pens sit on the baseline.
/// </summary>
public sealed class TextLayout
{
    readonly List<PlacedGlyph> _glyphs = [];
    readonly List<LineInfo> _lines = [];
    int[] _codepoints = new int[64];

    /// <summary>One laid-out line: its glyphs and its width.</summary>
    public readonly record struct LineInfo(int FirstGlyph, int GlyphCount, float Width, float Baseline);

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;
    public IReadOnlyList<LineInfo> Lines => _lines;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines laid out (before truncation).</summary>
    public float Height { get; private set; }

    internal ReadOnlySpan<PlacedGlyph> GlyphSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);

    /// <summary>Lays out the settings anew.</summary>
    public void Build(in TextSettings s)
    {
        _glyphs.Clear();
        _lines.Clear();
        Width = Height = 0;
        if (string.IsNullOrEmpty(s.Text) || s.Size <= 0) return;

        var wrapWidth = s.HorizontalWrap == HorizontalWrapMode.Wrap && s.Box.X > 0 ? s.Box.X : float.PositiveInfinity;
        var lineHeight = s.Font.LineHeight(s.Size) * s.LineSpacing;
        var ascent = s.Font.Ascent(s.Size);
        var count = Decode(s.Text);
        var start = 0;
        for (var i = 0; i <= count; i++)
        {
            if (i < count && _codepoints[i] != '\n') continue;
            LayParagraph(_codepoints.AsSpan(start, i - start), s, wrapWidth, ascent, lineHeight);
            start = i + 1;
        }
        Height = _lines.Count == 0 ? 0 : (_lines.Count - 1) * lineHeight + s.Font.LineHeight(s.Size);
        Align(s, lineHeight);
    }

    /// <summary>The width of one line of text without wrapping, in layout units.</summary>
    public static float MeasureWidth(string text, Font font, float size)
    {
        var width = 0f;
        var line = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) c = char.ConvertToUtf32(text[i], text[++i]);
            if (c == '\n') { width = MathF.Max(width, line); line = 0; continue; }
            line += font.Advance(c, size);
        }
        return MathF.Max(width, line);
    }

    int Decode(string text)
    {
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\r') continue;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) _codepoints[n++] = char.ConvertToUtf32(ch, text[++i]);
            else _codepoints[n++] = ch;
        }
        return n;
    }

    void LayParagraph(Span<int> paragraph, in TextSettings s, float wrapWidth, float ascent, float lineHeight)
    {
        var length = s.Order == TextOrder.Visual ? ArabicShaper.ShapeVisual(paragraph) : ArabicShaper.Shape(paragraph);
        paragraph = paragraph[..length];
        var rightToLeft = s.Order == TextOrder.Logical && BidiOrder.IsRightToLeft(paragraph);
        var lineStart = 0;
        while (true)
        {
            var end = BreakLine(paragraph, lineStart, s, wrapWidth);
            var line = paragraph[lineStart..end];
            var visibleEnd = line.Length;
            while (visibleEnd > 0 && line[visibleEnd - 1] == ' ') visibleEnd--;
            line = line[..visibleEnd];
            if (s.Order == TextOrder.Logical) BidiOrder.Reorder(line, rightToLeft);
            AddLine(line, s, ascent + _lines.Count * lineHeight);
            lineStart = end;
            while (lineStart < paragraph.Length && paragraph[lineStart] == ' ' && wrapWidth < float.PositiveInfinity) lineStart++;
            if (lineStart >= paragraph.Length) break;
        }
    }

    /// <summary>The end of the line that starts at <paramref name="start"/>: after the last break that fits.</summary>
    static int BreakLine(ReadOnlySpan<int> text, int start, in TextSettings s, float wrapWidth)
    {
        if (float.IsPositiveInfinity(wrapWidth)) return text.Length;
        var width = 0f;
        var lastBreak = -1;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (c == ' ') lastBreak = i + 1;
            width += s.Font.Advance(c, s.Size);
            if (width > wrapWidth && c != ' ')
            {
                if (lastBreak > start) return lastBreak;
                // A word wider than the box breaks where it overflows (at least one character per line).
                return Math.Max(i, start + 1);
            }
            if (IsBreakableAfter(c) && i + 1 < text.Length) lastBreak = i + 1;
        }
        return text.Length;
    }

    static bool IsBreakableAfter(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    void AddLine(ReadOnlySpan<int> line, in TextSettings s, float baseline)
    {
        var first = _glyphs.Count;
        var x = 0f;
        foreach (var c in line)
        {
            var face = s.Font.Resolve(c);
            var advance = face.Advance(c, s.Size);
            _glyphs.Add(new PlacedGlyph(c, face, new Vector2(x, baseline), advance));
            x += advance;
        }
        _lines.Add(new LineInfo(first, line.Length, x, baseline));
        Width = MathF.Max(Width, x);
    }

    void Align(in TextSettings s, float lineHeight)
    {
        var column = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        var shown = _lines.Count;
        if (s.VerticalWrap == VerticalWrapMode.Truncate && s.Box.Y > 0)
        {
            // Keep the lines that fit whole; at least the first.
            var fullLine = s.Font.LineHeight(s.Size);
            while (shown > 1 && (shown - 1) * lineHeight + fullLine > s.Box.Y + 0.01f) shown--;
            if (shown < _lines.Count)
            {
                var keepGlyphs = _lines[shown].FirstGlyph;
                _glyphs.RemoveRange(keepGlyphs, _glyphs.Count - keepGlyphs);
                _lines.RemoveRange(shown, _lines.Count - shown);
            }
        }
        var blockHeight = shown == 0 ? 0 : (shown - 1) * lineHeight + s.Font.LineHeight(s.Size);
        var dy = row switch { 0 => 0f, 1 => (s.Box.Y - blockHeight) / 2f, _ => s.Box.Y - blockHeight };
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var dx = column switch { 0 => 0f, 1 => (s.Box.X - line.Width) / 2f, _ => s.Box.X - line.Width };
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                _glyphs[g] = _glyphs[g] with { Pen = _glyphs[g].Pen + new Vector2(dx, dy) };
            _lines[l] = line with { Baseline = line.Baseline + dy };
        }
    }
}
