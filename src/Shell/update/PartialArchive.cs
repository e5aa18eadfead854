using Engine.App;
using Engine.Web;
using Shell.Download;

namespace Shell.Update;

/// <summary>
/// A package archive while it downloads: its bytes go to a staged name beside the archive, never
/// read as content, and a note beside them keeps the meta file they belong to and the server's
/// validator for them. A later job for the same package goes on from those bytes; any other package,
/// or bytes the server cannot vouch for, start over.
/// </summary>
internal static class PartialArchive
{
    public const string PartialSuffix = ".part~";
    public const string NoteSuffix = ".part~note";
    const string LogPrefix = "AppUpdateAndDownload>> ";

    public static string PartialOf(string archive) => archive + PartialSuffix;

    static string NoteOf(string archive) => archive + NoteSuffix;

    /// <summary>
    /// Where the download of <paramref name="archive"/> goes on: the partial bytes when their note
    /// names this very meta file and a validator; otherwise none, with any stale partial removed.
    /// </summary>
    public static ResumePoint Find(string archive, ZipMeta? meta)
    {
        var partial = PartialOf(archive);
        if (meta is { } expected && ReadNote(archive) is [var noted, var validator] && noted == expected.ToString() && validator.Length > 0)
        {
            var length = File.Exists(partial) ? new FileInfo(partial).Length : 0;
            if (length > 0 && length < expected.Size)
            {
                Log.Info(LogPrefix + "going on with " + length + " of " + expected.Size + " bytes: " + partial);
                return new ResumePoint(length, validator);
            }
        }
        Discard(archive);
        return ResumePoint.None;
    }

    /// <summary>
    /// Records the validator of the answer now writing the partial bytes, so that a later job may go
    /// on with them; without a validator (or a meta file) they cannot be vouched for later.
    /// </summary>
    public static void Note(string archive, ZipMeta? meta, Func<string, string?> answerHeader)
    {
        var validator = ValidatorOf(answerHeader);
        try
        {
            if (meta is { } known && validator is not null) AtomicFile.WriteText(NoteOf(archive), known + "\n" + validator);
            else DeviceFiles.DeleteIfExists(NoteOf(archive));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No note only costs the next job a fresh start.
            Log.Warning(LogPrefix + "cannot keep the resume note of " + archive + ": " + e.Message);
        }
    }

    /// <summary>After a failed transfer: keeps the partial bytes when a note vouches for them, else removes them.</summary>
    public static void KeepForResume(string archive)
    {
        if (ReadNote(archive) is [_, { Length: > 0 }] && File.Exists(PartialOf(archive))) return;
        Discard(archive);
    }

    /// <summary>Moves the whole, checked partial into place as the archive and forgets its note.</summary>
    public static void Complete(string archive)
    {
        var partial = PartialOf(archive);
        AtomicFile.FlushToDisk([partial]);
        FileOperations.Move(partial, archive);
        DeviceFiles.DeleteIfExists(NoteOf(archive));
    }

    public static void Discard(string archive)
    {
        DeviceFiles.DeleteIfExists(PartialOf(archive));
        DeviceFiles.DeleteIfExists(NoteOf(archive));
    }

    // A strong ETag, else the Last-Modified date: the two validators "If-Range" takes.
    static string? ValidatorOf(Func<string, string?> answerHeader)
    {
        var tag = answerHeader("ETag");
        if (tag is { Length: > 0 } && !tag.StartsWith("W/", StringComparison.Ordinal)) return tag;
        return answerHeader("Last-Modified") is { Length: > 0 } date ? date : null;
    }

    static string[]? ReadNote(string archive)
    {
        try
        {
            var note = NoteOf(archive);
            return File.Exists(note) ? File.ReadAllText(note).Split('\n') : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
