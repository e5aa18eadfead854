namespace Shell.Download;

/// <summary>
/// Writes a downloaded file so that its name never holds partial bytes: the bytes go to a temporary
/// name beside it and are renamed into place only once written and flushed to disk.
/// </summary>
internal static class StagedFile
{
    /// <summary>Ending of the temporary name beside the file.</summary>
    public const string TemporaryEnding = ".partial";

    /// <summary>Writes <paramref name="data"/> under <paramref name="path"/>; a leftover temporary file is replaced.</summary>
    public static void Write(string path, byte[] data)
    {
        var temporary = path + TemporaryEnding;
        // A process killed mid-write leaves this behind; it is never read, only replaced.
        File.Delete(temporary);
        using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: false);
    }
}
