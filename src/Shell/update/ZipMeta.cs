using System.Globalization;

namespace Shell.Update;

/// <summary>A package's meta file: "md5|size", the archive's digest and its size in bytes.</summary>
internal readonly record struct ZipMeta(string Digest, int Size)
{
    /// <summary>
    /// Reads the meta text. Only text of exactly two "|" fields whose size is a decimal 32-bit
    /// integer counts; anything else is ignored as if there were no meta file.
    /// </summary>
    public static bool TryParse(string? text, out ZipMeta meta)
    {
        meta = default;
        if (string.IsNullOrEmpty(text)) return false;
        var fields = text.Split('|');
        if (fields.Length != 2) return false;
        if (!int.TryParse(fields[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var size)) return false;
        meta = new ZipMeta(fields[0].Trim(), size);
        return true;
    }

    /// <summary>The meta text the content builder writes.</summary>
    public override string ToString() => Digest + "|" + Size.ToString(CultureInfo.InvariantCulture);
}
