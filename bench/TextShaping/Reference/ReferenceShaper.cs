using System.Runtime.InteropServices;
using System.Text;
using Engine.Rendering;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace TextShaping;

/// <summary>
/// HarfBuzz itself on ICU's runs: each visual run split where the engine's chain picks another
/// face, each piece shaped by its own HarfBuzz font read from the same file. What a reader should see.
/// </summary>
sealed class ReferenceShaper : IDisposable
{
    readonly IcuBidi _bidi = new();
    readonly Dictionary<Engine.Rendering.Font, HbFont> _fonts = [];
    readonly List<GCHandle> _pinned = [];
    readonly HbBuffer _buffer = new();

    /// <summary>The glyphs, left to right: face name and glyph id.</summary>
    public List<(string Face, int Glyph)> Shape(string text, Engine.Rendering.Font chain)
    {
        text = text.Normalize(NormalizationForm.FormC);
        var fonts = new Engine.Rendering.Font[text.Length];
        TextLayout.PickFonts(text, chain, fonts);
        var glyphs = new List<(string, int)>();
        foreach (var (start, length, rightToLeft) in _bidi.VisualRuns(text))
        {
            var pieces = new List<(int Start, int Length)>();
            var pieceStart = start;
            for (var i = start + 1; i <= start + length; i++)
            {
                if (i < start + length && fonts[i] == fonts[pieceStart]) continue;
                pieces.Add((pieceStart, i - pieceStart));
                pieceStart = i;
            }
            if (rightToLeft) pieces.Reverse();
            foreach (var (pStart, pLength) in pieces)
            {
                var face = fonts[pStart];
                ShapePiece(text, pStart, pLength, rightToLeft, face);
                foreach (var info in _buffer.GetGlyphInfoSpan()) glyphs.Add((face.Name, (int)info.Codepoint));
            }
        }
        return glyphs;
    }

    /// <summary>Shapes one piece into the buffer; answers how many glyphs it made.</summary>
    public int ShapePiece(string text, int start, int length, bool rightToLeft, Engine.Rendering.Font face)
    {
        _buffer.ClearContents();
        _buffer.AddUtf16(text, start, length);
        _buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.GuessSegmentProperties();
        FontOf(face).Shape(_buffer);
        return _buffer.Length;
    }

    HbFont FontOf(Engine.Rendering.Font face)
    {
        if (_fonts.TryGetValue(face, out var font)) return font;
        var parsed = face.Face ?? throw new InvalidOperationException($"{face.Name} has no face");
        var pin = GCHandle.Alloc(parsed.Data, GCHandleType.Pinned);
        _pinned.Add(pin);
        var blob = new Blob(pin.AddrOfPinnedObject(), parsed.Data.Length, MemoryMode.ReadOnly);
        font = new HbFont(new Face(blob, parsed.FaceIndex));
        _fonts[face] = font;
        return font;
    }

    public void Dispose()
    {
        _bidi.Dispose();
        foreach (var font in _fonts.Values) font.Dispose();
        foreach (var pin in _pinned) pin.Free();
        _buffer.Dispose();
    }
}
