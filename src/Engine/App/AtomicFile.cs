using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.App;

/// <summary>
/// Writes a file so that its name holds the old bytes or the new ones, never a torn or empty file:
/// the bytes go to a temporary name beside it, are flushed to the disk itself (not only to the
/// system's cache, which a power cut loses after the rename survived), and are then renamed into place.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ending of the temporary name beside the file, unless the caller names its own.</summary>
    public const string TemporaryEnding = ".tmp";

    /// <summary>
    /// Writes whatever <paramref name="write"/> puts into the stream under <paramref name="path"/>, creating its
    /// folder. Without <paramref name="flush"/> the caller must put the file on the disk (<see cref="FlushToDisk"/>)
    /// before anything relies on it surviving a power cut.
    /// </summary>
    public static void Write(string path, Action<Stream> write, string temporaryEnding = TemporaryEnding, bool flush = true)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = path + temporaryEnding;
        try
        {
            if (flush) WriteFlushed(temporary, write);
            else WriteUnflushed(temporary, write);
            FileOperations.Move(temporary, path);
        }
        catch
        {
            // A full or refusing disk must not leave the half-written temporary file behind.
            TryDelete(temporary);
            throw;
        }
    }

    static void WriteFlushed(string temporaryPath, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        FileOperations.Begin("write", temporaryPath);
        using var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        write(stream);
        FileOperations.Begin("flush", temporaryPath);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Writes a new file of a batch that <see cref="FlushToDisk"/> makes durable at once before the
    /// batch is renamed into place (a staging folder whose files all move once every one is written).
    /// </summary>
    public static void WriteUnflushed(string temporaryPath, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        FileOperations.Begin("write", temporaryPath);
        using var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        write(stream);
    }

    /// <summary>
    /// Creates a new file of such a batch for writes through its handle (<see cref="RandomAccess"/>),
    /// with <paramref name="size"/> bytes reserved up front, so a full disk shows before they are written.
    /// </summary>
    public static SafeFileHandle CreateUnflushed(string temporaryPath, long size = 0)
    {
        FileOperations.Begin("write", temporaryPath);
        return File.OpenHandle(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.None, size);
    }

    /// <summary>
    /// Starts putting a written file of a batch on the disk without waiting (Linux), so the disk works
    /// while the next files are made and <see cref="FlushToDisk"/> waits for little more than that.
    /// </summary>
    public static void StartFlush(SafeFileHandle file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (OperatingSystem.IsLinux()) FileSystemFlush.StartWriteBack(file);
    }

    /// <summary>
    /// Puts the bytes of every file of a batch on the disk. A batch of several files takes one
    /// file-system flush on Linux (flushing thousands of files one by one costs several times the
    /// unpacking itself); a single file, another system, or a refused flush: each file is flushed.
    /// </summary>
    public static void FlushToDisk(IReadOnlyList<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (files.Count == 0) return;
        FileOperations.Begin("flush", files[0]);
        if (files.Count > 1 && OperatingSystem.IsLinux() && FileSystemFlush.Run(files[0])) return;
        foreach (var file in files)
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            stream.Flush(flushToDisk: true);
        }
    }

    public static void WriteBytes(string path, byte[] bytes, string temporaryEnding = TemporaryEnding, bool flush = true) =>
        Write(path, stream => stream.Write(bytes), temporaryEnding, flush);

    /// <summary>Writes the text as UTF-8 without a byte-order mark.</summary>
    public static void WriteText(string path, string text, string temporaryEnding = TemporaryEnding) =>
        WriteBytes(path, Encoding.UTF8.GetBytes(text), temporaryEnding);

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
