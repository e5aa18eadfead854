using System.IO.Compression;
using Engine.App;

namespace Shell.Update;

/// <summary>
/// Unpacks a content archive below a target folder, replacing existing files. Archives come from
/// outside, so every entry is checked before any is written: an entry that would land outside the
/// target (absolute, "..", a drive) fails the whole unpack with nothing written.
/// </summary>
internal static class ArchiveExtractor
{
    const string LogPrefix = "AppUpdateAndDownload>> ";

    // Each file is written beside its real name and renamed into place, so a crash never leaves a torn file.
    const string PartialSuffix = ".unzip~";

    /// <summary>Unpacks <paramref name="archivePath"/> into <paramref name="targetFolder"/>; false on any failure.</summary>
    public static bool Extract(string archivePath, string targetFolder)
    {
        try
        {
            using var archive = ZipFile.OpenRead(archivePath);
            var targets = new List<(ZipArchiveEntry Entry, string FullPath)>(archive.Entries.Count);
            foreach (var entry in archive.Entries)
            {
                var full = ContentPaths.Inside(targetFolder, entry.FullName);
                if (full is null)
                {
                    Log.Error(LogPrefix + "unzip refused, entry outside the target: " + entry.FullName + " in " + archivePath);
                    return false;
                }
                targets.Add((entry, full));
            }
            Directory.CreateDirectory(targetFolder);
            foreach (var (entry, full) in targets) Write(entry, full);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error(LogPrefix + "unzip failed " + archivePath + ": " + e.Message);
            return false;
        }
    }

    static void Write(ZipArchiveEntry entry, string fullPath)
    {
        if (entry.FullName.EndsWith('/'))
        {
            Directory.CreateDirectory(fullPath);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var partial = fullPath + PartialSuffix;
        using (var source = entry.Open())
        using (var target = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            source.CopyTo(target);
        }
        File.Move(partial, fullPath, overwrite: true);
    }
}
