namespace Shell.Update;

/// <summary>
/// Checks relative paths that come from outside (file lists, archive entries) before they are joined
/// to a folder of the device: nothing may land outside that folder.
/// </summary>
internal static class ContentPaths
{
    /// <summary>
    /// True for a plain relative path with "/" separators: not rooted, no drive, no backslash,
    /// no NUL, no "." or ".." segment.
    /// </summary>
    public static bool IsSafeRelative(string path)
    {
        if (path.Length == 0 || path[0] == '/' || Path.IsPathRooted(path)) return false;
        if (path.IndexOfAny(['\\', ':', '\0']) >= 0) return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment is "." or "..") return false;
        }
        return true;
    }

    /// <summary>The full path of <paramref name="relative"/> below <paramref name="folder"/>, or null when it would leave it.</summary>
    public static string? Inside(string folder, string relative)
    {
        if (!IsSafeRelative(relative.TrimEnd('/'))) return null;
        var root = Path.GetFullPath(folder);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Join(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
