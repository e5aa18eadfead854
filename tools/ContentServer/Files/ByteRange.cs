using System.Globalization;

namespace ContentServer;

/// <summary>What a "Range" header asks of a file of known length.</summary>
internal enum RangeOutcome
{
    /// <summary>No usable range: the whole file with status 200.</summary>
    Whole,
    /// <summary>One satisfiable range: status 206.</summary>
    Partial,
    /// <summary>A well-formed range that lies outside the file: status 416.</summary>
    Unsatisfiable,
}

/// <summary>One byte range of a file: first byte and length.</summary>
internal readonly record struct ByteRange(long Start, long Length)
{
    public long End => Start + Length - 1;

    private const string Unit = "bytes=";

    /// <summary>
    /// Reads a single range ("bytes=a-b", "bytes=a-", "bytes=-n"). Malformed headers, other units and
    /// lists of ranges are ignored, which the protocol allows, so the whole file is sent.
    /// </summary>
    public static RangeOutcome Parse(string? header, long fileLength, out ByteRange range)
    {
        range = new ByteRange(0, fileLength);
        if (string.IsNullOrWhiteSpace(header)) return RangeOutcome.Whole;

        var text = header.Trim();
        if (!text.StartsWith(Unit, StringComparison.OrdinalIgnoreCase)) return RangeOutcome.Whole;
        var spec = text[Unit.Length..].Trim();
        if (spec.Contains(',')) return RangeOutcome.Whole;

        var dash = spec.IndexOf('-');
        if (dash < 0) return RangeOutcome.Whole;
        var first = spec[..dash].Trim();
        var last = spec[(dash + 1)..].Trim();

        if (first.Length == 0) return ParseSuffix(last, fileLength, ref range);
        if (!TryParseDigits(first, out var start)) return RangeOutcome.Whole;

        var end = long.MaxValue;
        if (last.Length > 0 && (!TryParseDigits(last, out end) || end < start)) return RangeOutcome.Whole;
        if (start >= fileLength) return RangeOutcome.Unsatisfiable;

        // An end past the file is clamped: ranged parts ask beyond their share on purpose.
        end = Math.Min(end, fileLength - 1);
        range = new ByteRange(start, end - start + 1);
        return RangeOutcome.Partial;
    }

    private static RangeOutcome ParseSuffix(string last, long fileLength, ref ByteRange range)
    {
        if (!TryParseDigits(last, out var suffixLength)) return RangeOutcome.Whole;
        if (suffixLength == 0 || fileLength == 0) return RangeOutcome.Unsatisfiable;

        var length = Math.Min(suffixLength, fileLength);
        range = new ByteRange(fileLength - length, length);
        return RangeOutcome.Partial;
    }

    private static bool TryParseDigits(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
