using System.Collections.Concurrent;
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
/// Entries are unpacked on several workers, each reading the archive through its own handle.
/// </summary>
internal static class ArchiveExtractor
{
    const string LogPrefix = "AppUpdateAndDownload>> ";

    /// <summary>Ending of everything an unpack writes before it is done; what a kill leaves behind ends so.</summary>
    public const string PartialSuffix = ".unzip~";

    const int BlockSize = 1 << 16;

    /// <summary>Workers unpacking one archive: a few, as inflating and writing saturate long before the cores do.</summary>
    static readonly int Workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    // Staging folders of the unpacks running now, in any job: a sweep never takes one of these.
    static readonly ConcurrentDictionary<string, bool> LiveStaging = new(StringComparer.Ordinal);

    /// <summary>Unpacks <paramref name="archivePath"/> into <paramref name="targetFolder"/>; false on any failure or cancel.</summary>
    public static bool Extract(string archivePath, string targetFolder, CancellationToken cancel = default, PackageRules? rules = null)
    {
        var archiveName = Path.GetFileName(archivePath);
        var staging = Path.Combine(targetFolder, archiveName + "." + Guid.NewGuid().ToString("N")[..8] + PartialSuffix);
        LiveStaging[staging] = true;
        try
        {
            RemoveLeftovers(targetFolder, archiveName + ".*" + PartialSuffix, recurse: false);
            using var archive = ZipFile.OpenRead(archivePath);
            var plan = ArchivePlan.Check(archive, archivePath, targetFolder, staging, LogPrefix, rules);
            if (plan is null) return false;
            foreach (var folder in TopFolders(plan, targetFolder)) RemoveLeftovers(folder, "*" + PartialSuffix, recurse: true);
            var files = new List<int>(plan.Count);
            for (var index = 0; index < plan.Count; index++)
            {
                if (plan[index].IsFolder) Directory.CreateDirectory(plan[index].Staged);
                else files.Add(index);
            }
            UnpackAll(archivePath, plan, files, cancel);
            var staged = files.Select(index => plan[index].Staged).ToList();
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
            LiveStaging.TryRemove(staging, out _);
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

    /// <summary>
    /// Removes what an unpack of the same archive cut short left behind: its staging folders beside
    /// the target, and files of an older unpacker below the folders this archive writes. Another
    /// app's leftovers are its own unpack's to remove, and a staging folder in use is never touched.
    /// Runs with the unpack, on its worker.
    /// </summary>
    static void RemoveLeftovers(string folder, string pattern, bool recurse)
    {
        if (!Directory.Exists(folder)) return;
        var options = new EnumerationOptions { RecurseSubdirectories = recurse, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var leftover in Directory.EnumerateFileSystemEntries(folder, pattern, options).ToList())
        {
            if (LiveStaging.ContainsKey(leftover)) continue;
            Log.Info(LogPrefix + "removing an unpack left unfinished: " + leftover);
            DeleteQuietly(leftover);
        }
    }

    // Each worker opens the archive itself (a zip reader is not shared between threads) and finds an
    // entry by its place in the central directory, the order the plan keeps. The first failure stops
    // the others and is thrown as itself.
    static void UnpackAll(string archivePath, List<PlannedEntry> plan, List<int> files, CancellationToken cancel)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = Workers, CancellationToken = cancel };
        try
        {
            Parallel.For(0, files.Count, options, () => ZipFile.OpenRead(archivePath), (i, _, reader) =>
            {
                var index = files[i];
                var entry = reader.Entries[index];
                if (entry.FullName != plan[index].Entry.FullName) throw new InvalidDataException("the archive changed while it was unpacked: " + archivePath);
                Unpack(entry, plan[index].Staged, cancel);
                return reader;
            }, reader => reader.Dispose());
        }
        catch (AggregateException e)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
    }

    /// <summary>The folders directly below the target that the archive's entries land in.</summary>
    static IEnumerable<string> TopFolders(List<PlannedEntry> plan, string targetFolder)
    {
        var target = Path.GetFullPath(targetFolder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return plan
            .Select(item => Path.GetFullPath(item.Final))
            .Where(final => final.StartsWith(target, StringComparison.Ordinal) && final.IndexOf(Path.DirectorySeparatorChar, target.Length) > 0)
            .Select(final => final[..final.IndexOf(Path.DirectorySeparatorChar, target.Length)])
            .Distinct(StringComparer.Ordinal);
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
