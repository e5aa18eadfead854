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

    public string FilePath => Path.Combine(folder, FileName);

    public void Append(string line)
    {
        Directory.CreateDirectory(folder);
        _length ??= File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (_length > 0 && _length + bytes > maxBytes) Rotate();
        File.AppendAllText(FilePath, line + "\n");
        _length += bytes;
    }

    void Rotate()
    {
        File.Move(FilePath, Path.Combine(folder, PreviousFileName), overwrite: true);
        _length = 0;
    }
}
