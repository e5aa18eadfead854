using System.Text;

namespace Platform.Analytics;

/// <summary>
/// The local record of every event: "events.jsonl", moved to "events.1.jsonl" (replacing the older
/// one) when it passes its size limit, so the journal never holds more than twice the limit.
/// </summary>
internal sealed class EventJournal(string folder, long maxBytes)
{
    public const string FileName = "events.jsonl";
    public const string PreviousFileName = "events.1.jsonl";

    long? _length;
    bool _mayBeTorn;

    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>Appends one line; an error (a full disk) leaves the journal as it was but for a torn last line.</summary>
    public void Append(string line)
    {
        Directory.CreateDirectory(folder);
        _length ??= File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
        if (_length > 0 && _length + Encoding.UTF8.GetByteCount(line) + 1 > maxBytes) Rotate();
        // A write that failed half-way may have left part of a line: end it, so the next line stands alone.
        var text = (_mayBeTorn && _length > 0 ? "\n" : "") + line + "\n";
        var bytes = Encoding.UTF8.GetByteCount(text);
        try
        {
            File.AppendAllText(FilePath, text);
        }
        catch
        {
            _mayBeTorn = true;
            _length = null;
            throw;
        }
        _mayBeTorn = false;
        _length += bytes;
    }

    void Rotate()
    {
        File.Move(FilePath, Path.Combine(folder, PreviousFileName), overwrite: true);
        _length = 0;
    }
}
