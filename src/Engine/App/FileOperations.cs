using System.Diagnostics;
using System.Globalization;

namespace Engine.App;

/// <summary>
/// The file operations that change installed content (writes, flushes, renames, copies, deletes, store
/// writes), counted one by one so that a crash test can stop the process at any one of them. With
/// "SHELL_FILE_OPERATIONS_LOG" set, each operation is appended to that file as a line; with
/// "SHELL_KILL_AT_FILE_OPERATION" set to k, the process kills itself outright just before the k-th.
/// Without either variable each call costs one counter increment.
/// </summary>
public static class FileOperations
{
    public const string KillAtVariable = "SHELL_KILL_AT_FILE_OPERATION";
    public const string LogVariable = "SHELL_FILE_OPERATIONS_LOG";

    static readonly long KillAt = ReadKillAt();
    static readonly object LogGate = new();
    static readonly StreamWriter? OperationLog = OpenLog();
    static long _count;

    /// <summary>Operations begun so far in this process.</summary>
    public static long Count => Interlocked.Read(ref _count);

    /// <summary>Marks the start of one operation on <paramref name="path"/>; the crash point lies just before it.</summary>
    public static void Begin(string kind, string path)
    {
        var number = Interlocked.Increment(ref _count);
        // NOTE: a kill, not an exit: no finally block, flush or handler may run, as on a power cut of the process.
        if (number == KillAt) Process.GetCurrentProcess().Kill();
        if (OperationLog is null) return;
        lock (LogGate) OperationLog.WriteLine(number.ToString(CultureInfo.InvariantCulture) + " " + kind + " " + path);
    }

    /// <summary>Renames <paramref name="from"/> onto <paramref name="to"/>, replacing it in one step.</summary>
    public static void Move(string from, string to)
    {
        Begin("rename", to);
        File.Move(from, to, overwrite: true);
    }

    /// <summary>Renames the folder <paramref name="from"/> to <paramref name="to"/>, which must not exist, with everything below it.</summary>
    public static void MoveFolder(string from, string to)
    {
        Begin("rename", to);
        Directory.Move(from, to);
    }

    /// <summary>Deletes the file when there is one.</summary>
    public static void Delete(string path)
    {
        if (!File.Exists(path)) return;
        Begin("delete", path);
        File.Delete(path);
    }

    public static void Copy(string from, string to)
    {
        Begin("copy", to);
        File.Copy(from, to, overwrite: true);
    }

    static long ReadKillAt() =>
        long.TryParse(Environment.GetEnvironmentVariable(KillAtVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : 0;

    static StreamWriter? OpenLog()
    {
        var path = Environment.GetEnvironmentVariable(LogVariable);
        if (string.IsNullOrEmpty(path)) return null;
        return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }
}
