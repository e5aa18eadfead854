using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.App;

/// <summary>
/// Linux's flush of one whole file system (syncfs), reached through any file on it, and the start of
/// one file's write-back without waiting for it (sync_file_range).
/// </summary>
internal static partial class FileSystemFlush
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int syncfs(int fd);

    const uint SyncFileRangeWrite = 2;

    [LibraryImport("libc")]
    private static partial int sync_file_range(int fd, long offset, long length, uint flags);

    /// <summary>True once every written byte of the file system holding <paramref name="anyFile"/> is on the disk.</summary>
    public static bool Run(string anyFile)
    {
        try
        {
            using var stream = new FileStream(anyFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return syncfs((int)stream.SafeFileHandle.DangerousGetHandle()) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Starts writing the file's cached bytes to the disk and returns at once. Only a head start for a
    /// later flush, which still waits for every byte: a refusal changes nothing.
    /// </summary>
    public static void StartWriteBack(SafeFileHandle file)
    {
        try
        {
            sync_file_range((int)file.DangerousGetHandle(), 0, 0, SyncFileRangeWrite);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without it: the flush alone puts the bytes on the disk.
        }
    }
}
