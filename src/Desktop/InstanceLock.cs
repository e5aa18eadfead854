using System.Diagnostics;

namespace Desktop;

/// <summary>
/// One program at a time on a data directory: the lock file "shell.lock" in it is held open with
/// an exclusive lock for the whole run. The system drops the lock when the process ends, however
/// it ends, so a killed run never leaves the directory locked.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "shell.lock";

    /// <summary>How long a headless run or job waits for another instance on the same data directory.</summary>
    public static readonly TimeSpan HeadlessWait = TimeSpan.FromMinutes(10);

    // The errno a refused exclusive lock reports: EWOULDBLOCK on Linux, and on macOS.
    static readonly int[] HeldByAnother = [11, 35];

    readonly FileStream? _file;

    InstanceLock(FileStream? file) => _file = file;

    /// <summary>
    /// The lock, or null while another process holds it. A data directory where no lock file can be
    /// made (read-only, full) is not held by anyone: the run goes on unlocked and its jobs meet the
    /// same fault and fail on their own.
    /// </summary>
    public static InstanceLock? TryTake(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // FileShare.None takes an exclusive lock on the open file, which a second open refuses.
            return new InstanceLock(new FileStream(Path.Combine(dataDirectory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldByAnother.Contains(e.HResult))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"shell: no lock file in the data directory {dataDirectory} ({e.Message}); running without one");
            return new InstanceLock(null);
        }
    }

    /// <summary>
    /// The lock, waiting up to <paramref name="wait"/> for another instance to end (one line to
    /// <paramref name="say"/> tells so); null when it still runs after that.
    /// </summary>
    public static InstanceLock? Take(string dataDirectory, TimeSpan wait, Action<string> say)
    {
        var taken = TryTake(dataDirectory);
        if (taken is not null || wait <= TimeSpan.Zero) return taken;
        say($"shell: another instance of the shell is using the data directory {dataDirectory}; waiting for it to end");
        var clock = Stopwatch.StartNew();
        while (taken is null && clock.Elapsed < wait)
        {
            Thread.Sleep(100);
            taken = TryTake(dataDirectory);
        }
        return taken;
    }

    public void Dispose() => _file?.Dispose();
}
