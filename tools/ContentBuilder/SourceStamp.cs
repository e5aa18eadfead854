using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace ContentBuilder;

/// <summary>
/// A fingerprint of the source tree (every file's path, size and time) kept beside the output, so a
/// program can tell a current build from a stale one without building.
/// </summary>
internal static class SourceStamp
{
    const string FileName = "source.stamp";

    public static bool Matches(string sourceRoot, string outputRoot)
    {
        var stamp = Path.Combine(outputRoot, FileName);
        return File.Exists(stamp) && File.ReadAllText(stamp) == Compute(sourceRoot);
    }

    public static void Write(string sourceRoot, string outputRoot)
    {
        var text = Compute(sourceRoot);
        var stamp = Path.Combine(outputRoot, FileName);
        if (File.Exists(stamp) && File.ReadAllText(stamp) == text) return;
        File.WriteAllText(stamp, text);
    }

    static string Compute(string sourceRoot)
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
