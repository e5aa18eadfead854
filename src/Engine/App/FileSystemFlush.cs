using System.Runtime.InteropServices;

namespace Engine.App;

/// <summary>Linux's flush of one whole file system (syncfs), reached through any file on it.</summary>
internal static partial class FileSystemFlush
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int syncfs(int fd);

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
}
