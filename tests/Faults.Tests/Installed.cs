using System.Security.Cryptography;

namespace Faults.Tests;

/// <summary>
/// Digests of what a device has installed: the version files at the top of the data directory and
/// every file below the app folders. Staged copies ("_"), partial files ("~") and temporary files
/// are not installed content and are left out.
/// </summary>
public static class Installed
{
    static readonly string[] AppFolders = ["mainapp", "mainappraw", "puzzle", "puzzleraw", "music", "musicraw", "coloring", "coloringraw", "bytes"];

    public static SortedDictionary<string, string> Of(string data)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(data)) return files;
        foreach (var file in Directory.EnumerateFiles(data, "*.txt")) Add(files, data, file);
        foreach (var folder in AppFolders.Select(f => Path.Combine(data, f)).Where(Directory.Exists))
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)) Add(files, data, file);
        return files;
    }

    /// <summary>Digests of every file below a folder (the canary), by relative path.</summary>
    public static SortedDictionary<string, string> Tree(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(folder, file)] = Digest(file);
        return files;
    }

    /// <summary>The paths whose digests differ between two snapshots, or that only one holds.</summary>
    public static List<string> Differences(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> after) =>
        before.Keys.Union(after.Keys).Where(p => before.GetValueOrDefault(p) != after.GetValueOrDefault(p)).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// An app's file list as path to digest (lines whose path would leave the data directory left
    /// out), with the list itself as its version file; empty when the list is not there.
    /// </summary>
    public static Dictionary<string, string> Listed(string listFile, string app)
    {
        if (!File.Exists(listFile)) return [];
        var listed = File.ReadAllLines(listFile).Where(l => l.Length >= 3).Select(l => l.Split('|'))
            .Where(f => f.Length >= 2 && !f[0].StartsWith('/') && !f[0].Contains('\\') && !f[0].Split('/').Contains(".."))
            .GroupBy(f => f[0], StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Last()[1], StringComparer.Ordinal);
        listed[app + ".txt"] = Digest(listFile);
        return listed;
    }

    static void Add(SortedDictionary<string, string> files, string data, string file)
    {
        var name = Path.GetFileName(file);
        if (name.EndsWith('_') || name.Contains('~') || name.EndsWith(".tmp", StringComparison.Ordinal)) return;
        files[Path.GetRelativePath(data, file).Replace('\\', '/')] = Digest(file);
    }

    static string Digest(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable";
        }
    }
}
