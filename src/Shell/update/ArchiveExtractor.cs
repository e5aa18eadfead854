using System.IO.Compression;
using System.IO.Hashing;
using Engine.App;

namespace Shell.Update;

/// <summary>
/// Unpacks a content archive below a target folder, replacing existing files. Archives come from
/// outside, so the whole archive is checked before anything is written (entries that would land
/// outside the target, symbolic links, more bytes than the disk has or than the archive's size can
/// honestly hold), then unpacked into a staging folder with every entry's CRC-32 checked, and only
/// when the whole archive is out are the files renamed into place: a failure keeps the old content whole.
/// </summary>
internal static class ArchiveExtractor
{
    const string LogPrefix = "AppUpdateAndDownload>> ";

    /// <summary>Ending of everything an unpack writes before it is done; what a kill leaves behind ends so.</summary>
    public const string PartialSuffix = ".unzip~";

    const int BlockSize = 1 << 16;

    /// <summary>Unpacks <paramref name="archivePath"/> into <paramref name="targetFolder"/>; false on any failure or cancel.</summary>
    public static bool Extract(string archivePath, string targetFolder, CancellationToken cancel = default, PackageRules? rules = null)
    {
        var staging = Path.Combine(targetFolder, Path.GetFileName(archivePath) + "." + Guid.NewGuid().ToString("N")[..8] + PartialSuffix);
        try
        {
            using var archive = ZipFile.OpenRead(archivePath);
            var plan = ArchivePlan.Check(archive, archivePath, targetFolder, staging, LogPrefix, rules);
            if (plan is null) return false;
            var staged = new List<string>(plan.Count);
            foreach (var item in plan)
            {
                cancel.ThrowIfCancellationRequested();
                if (item.IsFolder)
                {
                    Directory.CreateDirectory(item.Staged);
                    continue;
                }
                Unpack(item.Entry, item.Staged, cancel);
                staged.Add(item.Staged);
            }
            if (rules?.Check(plan) is { } mismatch)
            {
                Log.Error(LogPrefix + "unzip refused, " + mismatch + ": " + archivePath);
                return false;
            }
            // NOTE: the bytes reach the disk before any rename does, or a power cut could leave renamed empty files.
            AtomicFile.FlushToDisk(staged);
            // Every entry is out and checked: a path that changed between file and folder makes way,
            // then only renames are left, which need no space.
            foreach (var item in plan) ClearWayFor(item, targetFolder);
            foreach (var item in plan)
            {
                if (item.IsFolder)
                {
                    Directory.CreateDirectory(item.Final);
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(item.Final)!);
                FileOperations.Move(item.Staged, item.Final);
            }
            return true;
        }
        catch (OperationCanceledException)
        {
            Log.Warning(LogPrefix + "unzip cancelled " + archivePath);
            return false;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error(LogPrefix + "unzip failed " + archivePath + ": " + e.Message);
            return false;
        }
        finally
        {
            DeleteQuietly(staging);
        }
    }

    // The old shape of a path gives way to the archive's: a folder where a file goes, a file where a folder goes.
    static void ClearWayFor(PlannedEntry item, string targetFolder)
    {
        var root = Path.GetFullPath(targetFolder).TrimEnd(Path.DirectorySeparatorChar);
        if (!item.IsFolder && Directory.Exists(item.Final))
        {
            Log.Info(LogPrefix + "a folder becomes a file: " + item.Final);
            DeleteQuietly(item.Final);
        }
        var path = item.IsFolder ? item.Final : Path.GetDirectoryName(item.Final);
        for (; path is not null && path.Length > root.Length; path = Path.GetDirectoryName(path))
        {
            if (!File.Exists(path)) continue;
            Log.Info(LogPrefix + "a file becomes a folder: " + path);
            FileOperations.Delete(path);
        }
    }

    /// <summary>Removes what unpacks cut short left anywhere below <paramref name="folder"/> (files and staging folders).</summary>
    public static void RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var leftover in Directory.EnumerateFileSystemEntries(folder, "*" + PartialSuffix, options).ToList())
        {
            Log.Info(LogPrefix + "removing an unpack left unfinished: " + leftover);
            DeleteQuietly(leftover);
        }
    }

    // The entry's bytes are counted and hashed as they are written: a flipped byte or an entry longer
    // than its header says is a corrupt archive, never an installed file.
    static void Unpack(ZipArchiveEntry entry, string stagedPath, CancellationToken cancel)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(stagedPath)!);
        var crc = new Crc32();
        long written = 0;
        AtomicFile.WriteUnflushed(stagedPath, target =>
        {
            using var source = entry.Open();
            var buffer = new byte[BlockSize];
            int read;
            while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
            {
                cancel.ThrowIfCancellationRequested();
                written += read;
                if (written > entry.Length) throw new InvalidDataException("entry " + entry.FullName + " is longer than its header says");
                crc.Append(buffer.AsSpan(0, read));
                target.Write(buffer, 0, read);
            }
        });
        if (written != entry.Length || crc.GetCurrentHashAsUInt32() != entry.Crc32)
            throw new InvalidDataException("entry " + entry.FullName + " fails its CRC-32 check");
    }

    static void DeleteQuietly(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                FileOperations.Begin("delete", path);
                Directory.Delete(path, recursive: true);
            }
            else FileOperations.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogPrefix + "cannot remove " + path + ": " + e.Message);
        }
    }
}
