namespace Shell.Sdk;

/// <summary>
/// The file name a promotion medium is stored under, taken from its download address or the
/// document. Only a plain name is accepted: no separators, no "..", nothing that could leave the
/// media folder.
/// </summary>
internal static class MediaFileName
{
    static readonly char[] Forbidden = ['/', '\\', ':', '\0'];

    /// <summary>The last path segment of an address, decoded; null when it is not a plain file name.</summary>
    public static string? FromAddress(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url.Split('?', '#')[0];
        var segment = path[(path.LastIndexOf('/') + 1)..];
        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(segment);
        }
        catch (UriFormatException)
        {
            return null;
        }
        return IsPlain(decoded) ? decoded : null;
    }

    /// <summary>Whether a name can be joined to a folder without leaving it.</summary>
    public static bool IsPlain(string name) =>
        name.Length > 0 && name.IndexOfAny(Forbidden) < 0 && !name.Contains("..", StringComparison.Ordinal)
        && name.Trim() == name && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>The name up to its first ".", which names the medium in events and campaigns.</summary>
    public static string Stem(string name)
    {
        var dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }
}
