using System.Globalization;
using System.Text;
using Engine.App;

namespace Platform.Analytics;

/// <summary>
/// Events waiting for the collector. New lines go to "pending.jsonl"; a batch is made by renaming
/// it to "batch-N.jsonl", which stays until the collector took it. Oldest batches are dropped past
/// the size limit, so a collector that never comes back cannot fill the disk. The folder is listed
/// once; from then on the waiting batches, their sizes and the pending lines are kept in memory, so
/// sealing a batch costs the same however many wait.
/// </summary>
internal sealed class EventOutbox(string folder, long maxBytes)
{
    const string PendingName = "pending.jsonl";
    const string BatchPrefix = "batch-";

    /// <summary>The waiting batches, oldest first, with their sizes; null until the folder was listed.</summary>
    Queue<(long Number, long Bytes)>? _batches;
    long _batchBytes;
    long _lastNumber;
    int _pendingLines;
    long _pendingBytes;
    bool _mayBeTorn;

    string PendingPath => Path.Combine(folder, PendingName);

    /// <summary>Lines waiting in the pending file (not yet in a batch).</summary>
    public int PendingLines
    {
        get
        {
            Load();
            return _pendingLines;
        }
    }

    /// <summary>Whether a sealed batch waits.</summary>
    public bool HasBatches => Load().Count > 0;

    public void Append(string line)
    {
        Load();
        Directory.CreateDirectory(folder);
        // After a failed write the file may end in part of a line: end it, so the next line stands alone.
        var text = (_mayBeTorn ? "\n" : "") + line + "\n";
        try
        {
            File.AppendAllText(PendingPath, text);
        }
        catch
        {
            _mayBeTorn = true;
            throw;
        }
        _mayBeTorn = false;
        _pendingLines++;
        _pendingBytes += Encoding.UTF8.GetByteCount(text);
    }

    /// <summary>Turns the pending lines into the newest batch.</summary>
    public void SealPending()
    {
        var batches = Load();
        if (_pendingLines == 0) return;
        var next = _lastNumber + 1;
        File.Move(PendingPath, BatchPath(next));
        batches.Enqueue((next, _pendingBytes));
        _lastNumber = next;
        _batchBytes += _pendingBytes;
        _pendingLines = 0;
        _pendingBytes = 0;
        DropOverLimit(batches);
    }

    /// <summary>The oldest batch and its complete lines, or null when none waits.</summary>
    public (string Path, string[] Lines)? OldestBatch()
    {
        var batches = Load();
        while (batches.TryPeek(out var oldest))
        {
            var path = BatchPath(oldest.Number);
            try
            {
                return (path, File.ReadAllLines(path).Where(EventLine.IsComplete).ToArray());
            }
            catch (FileNotFoundException)
            {
                // Removed behind our back: nothing left to send from it.
                Forget(batches);
            }
        }
        return null;
    }

    public void Remove(string batchPath)
    {
        var batches = Load();
        if (batches.TryPeek(out var oldest) && BatchPath(oldest.Number) == batchPath) Forget(batches);
        File.Delete(batchPath);
    }

    void DropOverLimit(Queue<(long Number, long Bytes)> batches)
    {
        while (_batchBytes > maxBytes && batches.Count > 1)
        {
            var path = BatchPath(batches.Peek().Number);
            Forget(batches);
            var dropped = File.Exists(path) ? File.ReadLines(path).Count() : 0;
            Log.Warning("Analytics: collector unreachable too long, dropped " + dropped + " unsent events");
            File.Delete(path);
        }
    }

    void Forget(Queue<(long Number, long Bytes)> batches) => _batchBytes -= batches.Dequeue().Bytes;

    // The one listing of the folder, at first use: what an earlier run left behind.
    Queue<(long Number, long Bytes)> Load()
    {
        if (_batches is not null) return _batches;
        var found = new List<(long Number, long Bytes)>();
        if (Directory.Exists(folder))
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles(BatchPrefix + "*.jsonl"))
                if (NumberOf(file.Name) is { } number) found.Add((number, file.Length));
        found.Sort((a, b) => a.Number.CompareTo(b.Number));
        _batches = new Queue<(long Number, long Bytes)>(found);
        _batchBytes = found.Sum(b => b.Bytes);
        _lastNumber = found.Count > 0 ? found[^1].Number : 0;
        if (File.Exists(PendingPath))
        {
            _pendingBytes = new FileInfo(PendingPath).Length;
            _pendingLines = File.ReadLines(PendingPath).Count();
        }
        return _batches;
    }

    string BatchPath(long number) =>
        Path.Combine(folder, BatchPrefix + number.ToString("D10", CultureInfo.InvariantCulture) + ".jsonl");

    static long? NumberOf(string fileName)
    {
        var name = Path.GetFileNameWithoutExtension(fileName);
        return long.TryParse(name.AsSpan(BatchPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
