using System.IO.Compression;

namespace Shell.Store;

/// <summary>Reads a small file of the package directory, which is a folder or lies inside an app archive.</summary>
internal static class PackageFile
{
    const string ArchiveScheme = "jar:file://";

    /// <summary>The file's text, or null when the package has no such file.</summary>
    public static string? ReadText(string packagePath, string fileName)
    {
        if (!packagePath.StartsWith(ArchiveScheme, StringComparison.Ordinal))
        {
            var path = Path.Combine(packagePath, fileName);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }

        // "jar:file:///app.apk!/assets/": the archive, then the folder inside it.
        var separator = packagePath.IndexOf("!/", StringComparison.Ordinal);
        if (separator < 0) return null;
        var archivePath = packagePath[ArchiveScheme.Length..separator];
        var folder = packagePath[(separator + 2)..].TrimEnd('/');
        if (!File.Exists(archivePath)) return null;

        using var archive = ZipFile.OpenRead(archivePath);
        var entry = archive.GetEntry(folder.Length == 0 ? fileName : folder + "/" + fileName);
        if (entry is null) return null;
        using var reader = new StreamReader(entry.Open());
        return reader.ReadToEnd();
    }
}
