namespace Engine.Web;

internal enum AddressKind
{
    Http = 0,
    File = 1,
    ArchiveEntry = 2,
    Unsupported = 3,
}

/// <summary>
/// What a request address names: an http(s) resource, a file ("file://" or a plain absolute path,
/// as package-directory addresses are), or a file inside a zip archive ("jar:file://ARCHIVE!/PATH").
/// </summary>
internal readonly record struct WebAddress(AddressKind Kind, Uri? HttpUri, string FilePath, string EntryPath)
{
    const string JarPrefix = "jar:file://";
    const string FilePrefix = "file://";

    public static WebAddress Parse(string url)
    {
        if (url.StartsWith(JarPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var rest = url[JarPrefix.Length..];
            var bang = rest.IndexOf("!/", StringComparison.Ordinal);
            if (bang <= 0) return Unsupported;
            return new WebAddress(AddressKind.ArchiveEntry, null, LocalPath(rest[..bang]), rest[(bang + 2)..]);
        }
        if (url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase))
            return new WebAddress(AddressKind.File, null, LocalPath(url[FilePrefix.Length..]), "");
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return new WebAddress(AddressKind.Http, uri, "", "");
        if (Path.IsPathRooted(url)) return new WebAddress(AddressKind.File, null, url, "");
        return Unsupported;
    }

    /// <summary>The path as written, or with its %-escapes undone when only that names an existing file.</summary>
    static string LocalPath(string path)
    {
        if (!path.Contains('%') || File.Exists(path)) return path;
        var unescaped = Uri.UnescapeDataString(path);
        return File.Exists(unescaped) ? unescaped : path;
    }

    static WebAddress Unsupported => new(AddressKind.Unsupported, null, "", "");
}
