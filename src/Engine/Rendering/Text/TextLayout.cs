using System.Globalization;
using System.Numerics;
using System.Text;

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

    /// <summary>Already in drawing order (as an Arabic fixer leaves it): letters are joined again, nothing is reordered.</summary>
    Visual = 1,
}

/// <summary>What to lay out and in what box; equal settings give an equal layout.</summary>
public readonly record struct TextSettings(
    string Text, Font Font, float Size, Vector2 Box, TextAnchor Alignment, HorizontalWrapMode HorizontalWrap,
    VerticalWrapMode VerticalWrap, float LineSpacing, TextOrder Order);

/// <summary>
/// Lays text out in a box: normalises it (NFC), orders it by Unicode's bidirectional rules,
/// picks each character's font from the chain, shapes each run through HarfBuzz (joining, marks,
/// ligatures, kerning), breaks lines at spaces (and between Chinese characters) on the shaped
/// advances, and aligns lines. Positions are in layout units with y growing downwards from the
/// top of the box; pens sit on the baseline.
/// </summary>
public sealed class TextLayout
{
    readonly List<PlacedGlyph> _glyphs = [];
    readonly List<LineInfo> _lines = [];
    readonly List<ShapedGlyph> _shaped = [];
    readonly List<Run> _runs = [];
    byte[] _levels = new byte[64];
    byte[] _lineLevels = new byte[64];
    Font[] _fonts = new Font[64];
    float[] _advances = new float[64];
    int[] _order = new int[16];

    [ThreadStatic] static TextLayout? _measuring;

    /// <summary>A stretch of a line with one level and one font: what one shaping call takes.</summary>
    readonly record struct Run(int Start, int Length, Font Font, byte Level);

    /// <summary>One laid-out line: its glyphs and its width.</summary>
    public readonly record struct LineInfo(int FirstGlyph, int GlyphCount, float Width, float Baseline);

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;
    public IReadOnlyList<LineInfo> Lines => _lines;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines laid out (before truncation).</summary>
    public float Height { get; private set; }

    /// <summary>The text as laid out (normalised, in reading order); glyph clusters index into it.</summary>
    public string Text { get; private set; } = "";

    internal ReadOnlySpan<PlacedGlyph> GlyphSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);

    /// <summary>Lays out the settings anew.</summary>
    public void Build(in TextSettings s)
    {
        _glyphs.Clear();
        _lines.Clear();
        Width = Height = 0;
        Text = "";
        if (string.IsNullOrEmpty(s.Text) || s.Size <= 0) return;

        Text = Prepare(s.Text, s.Order);
        var wrapWidth = s.HorizontalWrap == HorizontalWrapMode.Wrap && s.Box.X > 0 ? s.Box.X : float.PositiveInfinity;
        var lineHeight = s.Font.LineHeight(s.Size) * s.LineSpacing;
        var ascent = s.Font.Ascent(s.Size);
        EnsureCapacity(Text.Length);
        var start = 0;
        for (var i = 0; i <= Text.Length; i++)
        {
            if (i < Text.Length && Text[i] != '\n') continue;
            LayParagraph(Text.AsSpan(start, i - start), start, s, wrapWidth, ascent, lineHeight);
            start = i + 1;
        }
        Height = _lines.Count == 0 ? 0 : (_lines.Count - 1) * lineHeight + s.Font.LineHeight(s.Size);
        Align(s, lineHeight);
    }

    /// <summary>The width of the widest line of text without wrapping, in layout units (shaped, kerned).</summary>
    public static float MeasureWidth(string text, Font font, float size)
    {
        var layout = _measuring ??= new TextLayout();
        layout.Build(new TextSettings(text, font, size, Vector2.Zero, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow,
            VerticalWrapMode.Overflow, 1f, TextOrder.Logical));
        return layout.Width;
    }

    /// <summary>
    /// Carriage returns dropped, composed (NFC) so accents meet the glyphs fonts have for them; text
    /// already in drawing order has its presentation forms taken back to letters and its
    /// right-to-left stretches put back in reading order, so the shaper joins them again.
    /// </summary>
    static string Prepare(string text, TextOrder order)
    {
        if (text.Contains('\r')) text = text.Replace("\r", "");
        if (order == TextOrder.Visual) text = VisualText.ToReadingOrder(text);
        return System.Text.Ascii.IsValid(text) || text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
    }

    void EnsureCapacity(int length)
    {
        if (_levels.Length >= length) return;
        var size = Math.Max(length, _levels.Length * 2);
        _levels = new byte[size];
        _lineLevels = new byte[size];
        _fonts = new Font[size];
        _advances = new float[size];
    }

    void LayParagraph(ReadOnlySpan<char> paragraph, int offset, in TextSettings s, float wrapWidth, float ascent, float lineHeight)
    {
        var levels = _levels.AsSpan(0, paragraph.Length);
        bool rightToLeft;
        if (s.Order == TextOrder.Visual) rightToLeft = VisualText.Levels(paragraph, levels);
        else
        {
            rightToLeft = BidiOrder.IsRightToLeft(paragraph);
            if (rightToLeft || BidiOrder.HasRightToLeft(paragraph)) BidiOrder.ResolveLevels(paragraph, rightToLeft, levels);
            else levels.Clear();
        }
        PickFonts(paragraph, s.Font);
        var baseline = ascent + _lines.Count * lineHeight;
        if (wrapWidth < float.PositiveInfinity)
        {
            // Most paragraphs fit their box: shaped once as one line, they need no breaking.
            var (glyphs, width) = (_glyphs.Count, Width);
            AddLine(paragraph, offset, 0, TrimEnd(paragraph, 0, paragraph.Length), s, rightToLeft, baseline);
            if (_lines[^1].Width <= wrapWidth) return;
            _glyphs.RemoveRange(glyphs, _glyphs.Count - glyphs);
            _lines.RemoveAt(_lines.Count - 1);
            Width = width;
            MeasureAdvances(paragraph, s.Size);
        }

        var lineStart = 0;
        while (true)
        {
            var end = BreakLine(paragraph, lineStart, wrapWidth);
            AddLine(paragraph, offset, lineStart, TrimEnd(paragraph, lineStart, end), s, rightToLeft, ascent + _lines.Count * lineHeight);
            lineStart = end;
            while (lineStart < paragraph.Length && paragraph[lineStart] == ' ' && wrapWidth < float.PositiveInfinity) lineStart++;
            if (lineStart >= paragraph.Length) break;
        }
    }

    void PickFonts(ReadOnlySpan<char> paragraph, Font chain) => PickFonts(paragraph, chain, _fonts);

    /// <summary>The end of [start, end) without its trailing spaces.</summary>
    static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    /// <summary>
    /// The font of each unit: the first of the chain that has the character. Marks and joiners stay
    /// with the letter they sit on when that font has them, so a letter and its marks shape as one
    /// cluster. Spaces and punctuation take the chain's pick whatever surrounds them, so text in
    /// either order gets the same glyphs.
    /// </summary>
    internal static void PickFonts(ReadOnlySpan<char> paragraph, Font chain, Span<Font> fonts)
    {
        Font? previous = null;
        for (var i = 0; i < paragraph.Length; i++)
        {
            if (char.IsLowSurrogate(paragraph[i]) && i > 0) { fonts[i] = fonts[i - 1]; continue; }
            var c = BidiOrder.CodepointAt(paragraph, i);
            var font = previous is not null && FollowsPrevious(c) && previous.HasGlyph(c) ? previous : chain.Resolve(c);
            fonts[i] = font;
            previous = font;
        }
    }

    static bool FollowsPrevious(int c)
    {
        if (c < 0xAD) return false; // no mark, joiner or format character below the soft hyphen
        if (c is 0x200C or 0x200D or >= 0xFE00 and <= 0xFE0F) return true;
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.Format;
    }

    /// <summary>Splits units [start, end) into runs of one level and one font.</summary>
    void SplitRuns(int start, int end, ReadOnlySpan<byte> levels)
    {
        _runs.Clear();
        var runStart = start;
        for (var i = start + 1; i <= end; i++)
        {
            if (i < end && levels[i] == levels[runStart] && _fonts[i] == _fonts[runStart]) continue;
            _runs.Add(new Run(runStart, i - runStart, _fonts[runStart], levels[runStart]));
            runStart = i;
        }
    }

    /// <summary>Each unit's share of the shaped width (a cluster's advance on its first unit), for line breaking.</summary>
    void MeasureAdvances(ReadOnlySpan<char> paragraph, float size)
    {
        Array.Clear(_advances, 0, paragraph.Length);
        SplitRuns(0, paragraph.Length, _levels);
        foreach (var run in _runs)
        {
            var scale = Shape(paragraph, run, size);
            foreach (var g in _shaped) _advances[g.Cluster] += g.Advance * scale;
        }
    }

    /// <summary>Shapes one run into <see cref="_shaped"/>; returns layout units per font unit.</summary>
    float Shape(ReadOnlySpan<char> paragraph, in Run run, float size)
    {
        _shaped.Clear();
        var rightToLeft = (run.Level & 1) == 1;
        if (run.Font.Shaper is { } shaper)
        {
            shaper.Shape(paragraph, run.Start, run.Length, rightToLeft, _shaped);
            return size / run.Font.Face!.UnitsPerEm;
        }
        // The built-in font: one cell per character, its font units a thousandth of the em.
        const int Units = 1000;
        var cell = (int)(Font.BuiltInCell(1) * Units);
        for (var i = run.Start; i < run.Start + run.Length; i++)
        {
            if (char.IsLowSurrogate(paragraph[i]) && i > run.Start) continue;
            _shaped.Add(new ShapedGlyph(BidiOrder.CodepointAt(paragraph, i), i, cell, 0, 0));
        }
        if (rightToLeft) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_shaped).Reverse();
        return size / Units;
    }

    /// <summary>The end of the line that starts at <paramref name="start"/>: after the last break that fits.</summary>
    int BreakLine(ReadOnlySpan<char> text, int start, float wrapWidth)
    {
        if (float.IsPositiveInfinity(wrapWidth)) return text.Length;
        var width = 0f;
        var lastBreak = -1;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (c == ' ') lastBreak = i + 1;
            width += _advances[i];
            if (width > wrapWidth && c != ' ' && _advances[i] > 0)
            {
                if (lastBreak > start) return lastBreak;
                // A word wider than the box breaks where it overflows (at least one character per line).
                return Math.Max(i, NextUnit(text, start));
            }
            if (IsBreakableAfter(c) && i + 1 < text.Length) lastBreak = i + 1;
        }
        return text.Length;
    }

    static int NextUnit(ReadOnlySpan<char> text, int i) => i + 1 < text.Length && char.IsSurrogatePair(text[i], text[i + 1]) ? i + 2 : i + 1;

    static bool IsBreakableAfter(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    /// <summary>Lays units [start, end) of the paragraph out as one line: its runs in visual order, each shaped.</summary>
    void AddLine(ReadOnlySpan<char> paragraph, int offset, int start, int end, in TextSettings s, bool rightToLeft, float baseline)
    {
        var first = _glyphs.Count;
        var x = 0f;
        if (end > start)
        {
            var levels = _lineLevels.AsSpan(0, paragraph.Length);
            _levels.AsSpan(start, end - start).CopyTo(levels[start..]);
            BidiOrder.ResetLineEnd(paragraph[start..end], levels[start..end], rightToLeft);
            SplitRuns(start, end, levels);
            if (_order.Length < _runs.Count) _order = new int[Math.Max(_runs.Count, _order.Length * 2)];
            var order = _order.AsSpan(0, _runs.Count);
            Span<byte> runLevels = _runs.Count <= 256 ? stackalloc byte[_runs.Count] : new byte[_runs.Count];
            for (var r = 0; r < _runs.Count; r++) runLevels[r] = _runs[r].Level;
            BidiOrder.VisualOrder(runLevels, order);
            foreach (var r in order)
            {
                var run = _runs[r];
                var scale = Shape(paragraph, run, s.Size);
                foreach (var g in _shaped)
                {
                    var advance = g.Advance * scale;
                    var pen = new Vector2(x + g.OffsetX * scale, baseline - g.OffsetY * scale);
                    _glyphs.Add(new PlacedGlyph(g.Glyph, run.Font, pen, advance, offset + g.Cluster));
                    x += advance;
                }
            }
        }
        _lines.Add(new LineInfo(first, _glyphs.Count - first, x, baseline));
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
            if (dx == 0 && dy == 0) continue;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                _glyphs[g] = _glyphs[g] with { Pen = _glyphs[g].Pen + new Vector2(dx, dy) };
            _lines[l] = line with { Baseline = line.Baseline + dy };
        }
    }
}
