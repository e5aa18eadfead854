using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Content;

/// <summary>
/// The folders of a content build's output and the stamp of the sources it was built from: the
/// builder writes them, and a program reads them to use a build or to tell a current one from a
/// stale one without building.
/// </summary>
public static class ContentBuildOutput
{
    const string StampFileName = "source.stamp";

    /// <summary>The package directory (Android and desktop).</summary>
    public static string PackageFolder(string outputRoot) => Path.Combine(outputRoot, "package");

    /// <summary>The package directory of an iOS build.</summary>
    public static string PackageIosFolder(string outputRoot) => Path.Combine(outputRoot, "package-ios");

    /// <summary>The server tree.</summary>
    public static string ServerFolder(string outputRoot) => Path.Combine(outputRoot, "server");

    /// <summary>The staged apps the packages and the server tree are made from.</summary>
    public static string StageFolder(string outputRoot) => Path.Combine(outputRoot, "stage");

    /// <summary>True when the output was built from the sources as they are now.</summary>
    public static bool IsCurrent(string sourceRoot, string outputRoot)
    {
        var stamp = Path.Combine(outputRoot, StampFileName);
        return File.Exists(stamp) && File.ReadAllText(stamp) == Fingerprint(sourceRoot);
    }

    /// <summary>Records the sources a build was made from; written last, so a build cut short counts as stale.</summary>
    public static void WriteStamp(string sourceRoot, string outputRoot)
    {
        var text = Fingerprint(sourceRoot);
        var stamp = Path.Combine(outputRoot, StampFileName);
        if (File.Exists(stamp) && File.ReadAllText(stamp) == text) return;
        File.WriteAllText(stamp, text);
    }

    /// <summary>Every source file's path, size and time, hashed.</summary>
    static string Fingerprint(string sourceRoot)
    {
        var root = Path.GetFullPath(sourceRoot);
        var text = new StringBuilder();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file);
            // Build outputs of projects inside the sources are not sources.
            if (relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj")) continue;
            var info = new FileInfo(file);
            text.Append(relative).Append('|').Append(info.Length.ToString(CultureInfo.InvariantCulture))
                .Append('|').Append(info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
