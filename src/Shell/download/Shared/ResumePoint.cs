namespace Shell.Download;

/// <summary>
/// Where an interrupted download goes on: the bytes already in its file and the validator
/// (an ETag or a Last-Modified date) the server gave them, sent back as "If-Range" so that a
/// changed file is answered whole instead of being spliced onto old bytes.
/// </summary>
public sealed record ResumePoint(long Offset, string Validator)
{
    /// <summary>No bytes yet: a fresh file and a plain GET.</summary>
    public static ResumePoint None { get; } = new(0, "");

    public string RangeHeader => "bytes=" + Offset.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-";
}
