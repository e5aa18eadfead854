using Engine.App;

namespace Shell.Download;

/// <summary>
/// Writes a downloaded file so that its name never holds partial bytes: the bytes go to a temporary
/// name beside it and are renamed into place only once written and (unless the caller flushes the
/// file later itself) flushed to disk.
/// </summary>
internal static class StagedFile
{
    /// <summary>Ending of the temporary name beside the file.</summary>
    public const string TemporaryEnding = ".partial";

    /// <summary>Writes <paramref name="data"/> under <paramref name="path"/>; a leftover temporary file is replaced.</summary>
    public static void Write(string path, byte[] data, bool flush = true) => AtomicFile.WriteBytes(path, data, TemporaryEnding, flush);
}
