using System.IO.Compression;
using Engine.App;
using Engine.Content;

namespace Shell.Update;

/// <summary>One entry of an archive about to be unpacked: where it is written first and where it lands.</summary>
internal readonly record struct PlannedEntry(ZipArchiveEntry Entry, string Staged, string Final)
{
    public bool IsFolder => Entry.FullName.EndsWith('/');
}

/// <summary>
/// The checks an archive passes before a byte of it is written. An archive is refused as hostile
/// when an entry would land outside the target or is a symbolic link; it is refused as unpackable
/// when its entries need more space than the data directory has, or far more than an honest
/// archive of its size unpacks to (a "zip bomb").
/// </summary>
internal static class ArchivePlan
{
    // The file type bits of a Unix mode, as zip tools store it in the upper half of the external attributes.
    const int UnixFileTypeMask = 0xF000;
    const int UnixSymbolicLink = 0xA000;

    /// <summary>Every entry with its staged and final path, or null (with the reason logged) when the archive is refused.</summary>
    public static List<PlannedEntry>? Check(ZipArchive archive, string archivePath, string targetFolder, string staging, string logPrefix, PackageRules? rules = null)
    {
        var plan = new List<PlannedEntry>(archive.Entries.Count);
        var finals = new HashSet<string>(StringComparer.Ordinal);
        long unpacked = 0;
        foreach (var entry in archive.Entries)
        {
            var final = ContentPaths.Inside(targetFolder, entry.FullName);
            var staged = ContentPaths.Inside(staging, entry.FullName);
            if (final is null || staged is null)
            {
                Log.Error(logPrefix + "unzip refused, entry outside the target: " + entry.FullName + " in " + archivePath);
                return null;
            }
            if (rules is not null && !rules.AllowsEntry(entry.FullName))
            {
                Log.Error(logPrefix + "unzip refused, entry outside the app's folders: " + entry.FullName + " in " + archivePath);
                return null;
            }
            if (((entry.ExternalAttributes >> 16) & UnixFileTypeMask) == UnixSymbolicLink)
            {
                Log.Error(logPrefix + "unzip refused, symbolic link entry: " + entry.FullName + " in " + archivePath);
                return null;
            }
            var item = new PlannedEntry(entry, staged, final.TrimEnd(Path.DirectorySeparatorChar));
            if (!finals.Add(item.Final))
            {
                Log.Error(logPrefix + "unzip refused, entry twice: " + entry.FullName + " in " + archivePath);
                return null;
            }
            unpacked += entry.Length;
            plan.Add(item);
        }
        // A file that is also the folder of another entry cannot be unpacked; checked here so the
        // renames at the end cannot fail half way through.
        var files = plan.Where(item => !item.IsFolder).Select(item => item.Final).ToHashSet(StringComparer.Ordinal);
        foreach (var item in plan)
        {
            for (var folder = Path.GetDirectoryName(item.Final); folder is not null && folder.Length > 0; folder = Path.GetDirectoryName(folder))
            {
                if (!files.Contains(folder)) continue;
                Log.Error(logPrefix + "unzip refused, entry below a file of the same archive: " + item.Entry.FullName + " in " + archivePath);
                return null;
            }
        }
        var archiveSize = new FileInfo(archivePath).Length;
        if (unpacked > UnpackLimit.For(archiveSize))
        {
            Log.Error(logPrefix + "unzip refused, " + archivePath + " of " + archiveSize + " bytes claims " + unpacked + " bytes unpacked");
            return null;
        }
        Directory.CreateDirectory(targetFolder);
        var free = DiskSpace.FreeBytes(targetFolder);
        if (unpacked > free)
        {
            Log.Error(logPrefix + "not enough free space to unpack " + archivePath + ": needs " + unpacked + " bytes, " + free + " free");
            return null;
        }
        return plan;
    }
}
