namespace ContentServer;

/// <summary>Maps a request path onto a file below the served root, refusing anything that could leave it.</summary>
internal static class ContentPath
{
    // Object stores address files with an escaped separator ("android%2Ftest%2F..."); the server accepts
    // it as a separator so that servers with such a `slash` can be tested against the same tree.
    private const string EscapedSeparator = "%2F";

    /// <summary>The full path of the file the request names, or null when the path is not a plain relative path.</summary>
    public static string? Resolve(string rootFullPath, string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/') return null;

        var relative = requestPath[1..].Replace(EscapedSeparator, "/", StringComparison.OrdinalIgnoreCase);
        if (relative.Length == 0) return null;
        // Backslashes, drive colons, NULs and leftover escapes have no place in a content path.
        if (relative.IndexOfAny(['\\', ':', '\0', '%']) >= 0) return null;

        foreach (var segment in relative.Split('/'))
        {
            if (segment is "" or "." or "..") return null;
        }

        var full = Path.GetFullPath(Path.Join(rootFullPath, relative));
        var rootWithSeparator = Path.EndsInDirectorySeparator(rootFullPath)
            ? rootFullPath
            : rootFullPath + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }
}
