using System.Collections.Concurrent;
using System.IO.Compression;
using Engine.App;

namespace Shell.Update;

/// <summary>
/// Unpacks a content archive below a target folder, replacing existing files. Archives come from
/// outside, so the whole archive is checked before anything is written (entries that would land
/// outside the target, symbolic links, more bytes than the disk has or than the archive's size can
/// honestly hold), then unpacked into a staging folder with every entry's CRC-32 checked, and only
/// when the whole archive is out are the files renamed into place: a failure keeps the old content whole.
/// Entries are unpacked on several workers, each reading the archive through its own handle; a
/// staged folder the target lacks moves into place whole, in one rename.
/// </summary>
internal static class ArchiveExtractor
{
    const string LogPrefix = "AppUpdateAndDownload>> ";

    /// <summary>Ending of everything an unpack writes before it is done; what a kill leaves behind ends so.</summary>
    public const string PartialSuffix = ".unzip~";

    /// <summary>Workers unpacking one archive: one core is left to the frames; more than eight gained nothing when measured.</summary>
    static readonly int Workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    const int EntriesPerWorker = 16;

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
            var folders = new HashSet<string>(StringComparer.Ordinal);
            for (var index = 0; index < plan.Count; index++)
            {
                if (plan[index].IsFolder) folders.Add(plan[index].Staged);
                else
                {
                    files.Add(index);
                    folders.Add(Path.GetDirectoryName(plan[index].Staged)!);
                }
            }
            // Folders first and once each: the workers then only create files.
            foreach (var folder in folders) Directory.CreateDirectory(folder);
            UnpackAll(archivePath, plan, files, cancel);
            if (rules?.Check(plan) is { } mismatch)
            {
                Log.Error(LogPrefix + "unzip refused, " + mismatch + ": " + archivePath);
                return false;
            }
            // NOTE: the bytes reach the disk before any rename does, or a power cut could leave renamed empty files.
            AtomicFile.FlushToDisk(files.Select(index => plan[index].Staged).ToList());
            // Every entry is out and checked: only renames are left, which need no space.
            if (Directory.Exists(staging)) MoveInto(new DirectoryInfo(staging), Path.GetFullPath(targetFolder));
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

    /// <summary>
    /// Moves the staged tree onto the target: a folder the target lacks moves in one rename, a folder
    /// it has is entered and its files renamed one by one. The old shape of a path gives way to the
    /// archive's: a folder where a file goes, a file where a folder goes.
    /// </summary>
    static void MoveInto(DirectoryInfo staged, string final)
    {
        foreach (var item in staged.GetFileSystemInfos())
        {
            var target = Path.Join(final, item.Name);
            if (item is DirectoryInfo folder)
            {
                if (Directory.Exists(target))
                {
                    MoveInto(folder, target);
                    continue;
                }
                if (File.Exists(target))
                {
                    Log.Info(LogPrefix + "a file becomes a folder: " + target);
                    FileOperations.Delete(target);
                }
                try
                {
                    FileOperations.MoveFolder(folder.FullName, target);
                }
                catch (IOException) when (Directory.Exists(target))
                {
                    // Another job made the folder meanwhile: entered like any folder the target has.
                    MoveInto(folder, target);
                }
                continue;
            }
            if (Directory.Exists(target))
            {
                Log.Info(LogPrefix + "a folder becomes a file: " + target);
                DeleteQuietly(target);
            }
            FileOperations.Move(item.FullName, target);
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

    // Each worker opens the archive itself (a zip reader is not shared between threads) and takes the
    // next entry not yet taken, so a worker held up by a large entry leaves the rest to the others.
    // The first failure stops the others and is thrown as itself.
    static void UnpackAll(string archivePath, List<PlannedEntry> plan, List<int> files, CancellationToken cancel)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var next = -1;
        var workers = WorkersFor(files.Count);
        try
        {
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, _ =>
            {
                try
                {
                    using var writer = new ArchiveEntryWriter(archivePath);
                    for (var i = Interlocked.Increment(ref next); i < files.Count; i = Interlocked.Increment(ref next))
                    {
                        stop.Token.ThrowIfCancellationRequested();
                        writer.Unpack(files[i], plan[files[i]], stop.Token);
                    }
                }
                catch
                {
                    stop.Cancel();
                    throw;
                }
            });
        }
        catch (AggregateException e)
        {
            var first = e.InnerExceptions.FirstOrDefault(inner => inner is not OperationCanceledException) ?? e.InnerExceptions[0];
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
        }
    }

    // Each worker opens the archive once, so a few entries take a single worker.
    static int WorkersFor(int files) => Math.Clamp(files / EntriesPerWorker, 1, Workers);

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
