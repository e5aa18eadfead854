using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// Reads what text layout needs from one face of a TrueType or OpenType file (or a collection):
/// the character map, advances and line metrics. Shaping and outlines are HarfBuzz's.
/// </summary>
internal sealed class TrueTypeFace
{
    readonly byte[] _data;
    readonly int _hmtx;
    readonly int _numberOfHMetrics;
    readonly int _cmap;
    readonly int _cmapFormat;
    // Shared by the main thread and the start-up worker that warms the fonts.
    readonly System.Collections.Concurrent.ConcurrentDictionary<int, int> _glyphCache = [];

    TrueTypeFace(byte[] data, int faceIndex, Dictionary<string, int> tables)
    {
        _data = data;
        FaceIndex = faceIndex;
        var head = tables["head"];
        var hhea = tables["hhea"];
        UnitsPerEm = U16(head + 18);
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        _numberOfHMetrics = U16(hhea + 34);
        _hmtx = tables["hmtx"];
        GlyphCount = U16(tables["maxp"] + 4);
        (_cmap, _cmapFormat) = PickCharacterMap(tables["cmap"]);
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>The whole file's bytes (a collection holds several faces).</summary>
    public byte[] Data => _data;

    /// <summary>This face's index in its file: 0 unless the file is a collection.</summary>
    public int FaceIndex { get; }

    /// <summary>Whether the face has OpenType substitution rules (joining forms, ligatures).</summary>
    public bool HasSubstitutions { get; private init; }

    /// <summary>Parses a face; null when the bytes are not a font or lack the tables layout needs.</summary>
    public static TrueTypeFace? TryParse(byte[] data, int faceIndex = 0)
    {
        try
        {
            if (data.Length < 12) return null;
            var directory = 0;
            if (data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')
            {
                var faces = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
                if (faceIndex < 0 || faceIndex >= faces) return null;
                directory = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * faceIndex));
            }
            var version = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(directory));
            if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */) return null;
            var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(directory + 4));
            var tables = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var record = directory + 12 + 16 * i;
                var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
                if (offset < 0 || length < 0 || (long)offset + length > data.Length) return null;
                tables[tag] = offset;
            }
            foreach (var needed in new[] { "head", "hhea", "hmtx", "maxp", "cmap" })
                if (!tables.ContainsKey(needed)) return null;
            var face = new TrueTypeFace(data, faceIndex, tables) { HasSubstitutions = tables.ContainsKey("GSUB") };
            return face.UnitsPerEm == 0 || face._cmap < 0 ? null : face;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
    }

    // Glyphs of the first 2,048 characters (Latin, Greek, Cyrillic, Hebrew, Arabic) by index, 0 until
    // looked up, the glyph plus one after: text asks for every character of every run, often.
    readonly int[] _common = new int[0x800];

    /// <summary>The glyph for a character; 0 when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < (uint)_common.Length)
        {
            var known = Volatile.Read(ref _common[codepoint]);
            if (known > 0) return known - 1;
            var found = Lookup(codepoint);
            Volatile.Write(ref _common[codepoint], found + 1);
            return found;
        }
        if (_glyphCache.TryGetValue(codepoint, out var cached)) return cached;
        var glyph = Lookup(codepoint);
        _glyphCache[codepoint] = glyph;
        return glyph;
    }

    int Lookup(int codepoint)
    {
        var glyph = _cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);
        return glyph >= GlyphCount ? 0 : glyph;
    }

    /// <summary>The horizontal advance of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        // Glyphs past the last full record share its advance: with 3 records, glyph 10 uses record
        // 2.
        var metric = Math.Min(glyph, _numberOfHMetrics - 1);
        return U16(_hmtx + 4 * metric);
    }

    (int Offset, int Format) PickCharacterMap(int cmap)
    {
        var count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            int platform = U16(record), encoding = U16(record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var subtable = cmap + (int)U32(record + 4);
            var format = U16(subtable);
            // Full-Unicode tables first, then the basic-plane ones.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            // Skips unsupported subtables, whose rank equals the starting value, and keeps the
            // earlier of two equals.
            if (rank >= bestRank) continue;
            (best, bestFormat, bestRank) = (subtable, format, rank);
        }
        return (best, bestFormat);
    }

    int LookupFormat4(int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        // The field holds twice the segment count.
        var segCount = U16(_cmap + 6) / 2;
        var ends = _cmap + 14;
        // The extra 2 bytes step over a padding field between the end and start arrays.
        var starts = ends + 2 * segCount + 2;
        var deltas = starts + 2 * segCount;
        var rangeOffsets = deltas + 2 * segCount;
        int lo = 0, hi = segCount - 1;
        // Finds the first segment whose end is not below the character. Past all segments it stops
        // on the last, and the range check below returns 0.
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(ends + 2 * mid) < codepoint) lo = mid + 1;
            else hi = mid;
        }
        var start = U16(starts + 2 * lo);
        if (codepoint < start || codepoint > U16(ends + 2 * lo)) return 0;
        var delta = I16(deltas + 2 * lo);
        var rangeOffset = U16(rangeOffsets + 2 * lo);
        // Glyph numbers wrap at 16 bits: character 65 with delta -29 gives glyph 36.
        if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
        // The range offset counts bytes from its own position in the array, hence the sum starts
        // at that entry.
        var glyphAddress = rangeOffsets + 2 * lo + rangeOffset + 2 * (codepoint - start);
        var glyph = U16(glyphAddress);
        // Zero means missing and must stay zero, so delta is added only to real glyphs.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    /// <summary>
    /// Binary search over sorted 12-byte groups of first character, last character and first glyph;
    /// a character 5 past the first gets the first glyph plus 5.
    /// </summary>
    int LookupFormat12(int codepoint)
    {
        var groups = (int)U32(_cmap + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var group = _cmap + 16 + 12 * mid;
            var startChar = U32(group);
            var endChar = U32(group + 4);
            if (codepoint < startChar) hi = mid - 1;
            else if (codepoint > endChar) lo = mid + 1;
            else return (int)(U32(group + 8) + (codepoint - startChar));
        }
        return 0;
    }

    int U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(offset));
    int I16(int offset) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(offset));
    uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(offset));
}
