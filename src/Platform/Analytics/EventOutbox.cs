using System.Globalization;
using Engine.App;

namespace Platform.Analytics;

/// <summary>
/// Events waiting for the collector. New lines go to "pending.jsonl"; a batch is made by renaming
/// it to "batch-N.jsonl", which stays until the collector took it. Oldest batches are dropped past
/// the size limit, so a collector that never comes back cannot fill the disk.
/// </summary>
internal sealed class EventOutbox(string folder, long maxBytes)
{
    const string PendingName = "pending.jsonl";
    const string BatchPrefix = "batch-";

    int _pendingLines = -1;
    bool? _hasBatches;

    string PendingPath => Path.Combine(folder, PendingName);

    /// <summary>Lines waiting in the pending file (not yet in a batch).</summary>
    public int PendingLines => _pendingLines < 0 ? _pendingLines = CountPending() : _pendingLines;

    /// <summary>Whether a sealed batch waits; kept in memory so an idle frame reads no folder.</summary>
    public bool HasBatches => _hasBatches ??= Batches().Any();

    public void Append(string line)
    {
        Directory.CreateDirectory(folder);
        File.AppendAllText(PendingPath, line + "\n");
        _pendingLines = PendingLines + 1;
    }

    /// <summary>Turns the pending lines into the newest batch.</summary>
    public void SealPending()
    {
        if (PendingLines == 0) return;
        var next = Batches().Select(NumberOf).DefaultIfEmpty(0).Max() + 1;
        File.Move(PendingPath, Path.Combine(folder, BatchPrefix + next.ToString("D10", CultureInfo.InvariantCulture) + ".jsonl"));
        _pendingLines = 0;
        _hasBatches = true;
        DropOverLimit();
    }

    /// <summary>The oldest batch and its complete lines, or null when none waits.</summary>
    public (string Path, string[] Lines)? OldestBatch()
    {
        var oldest = Batches().OrderBy(NumberOf).FirstOrDefault();
        if (oldest is null) return null;
        return (oldest, File.ReadAllLines(oldest).Where(EventLine.IsComplete).ToArray());
    }

    public void Remove(string batchPath)
    {
        File.Delete(batchPath);
        _hasBatches = null;
    }

    void DropOverLimit()
    {
        var batches = Batches().OrderBy(NumberOf).ToList();
        var total = batches.Sum(b => new FileInfo(b).Length);
        while (total > maxBytes && batches.Count > 1)
        {
            var oldest = batches[0];
            batches.RemoveAt(0);
            total -= new FileInfo(oldest).Length;
            Log.Warning("Analytics: collector unreachable too long, dropped " + File.ReadLines(oldest).Count() + " unsent events");
            File.Delete(oldest);
        }
    }

    IEnumerable<string> Batches() =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, BatchPrefix + "*.jsonl") : [];

    static long NumberOf(string batchPath)
    {
        var name = Path.GetFileNameWithoutExtension(batchPath);
        return long.TryParse(name.AsSpan(BatchPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    int CountPending() => File.Exists(PendingPath) ? File.ReadLines(PendingPath).Count() : 0;
}
