using System.Diagnostics;
using System.Globalization;
using Engine.App;
using Platform.Analytics;

namespace Benchmarks.Analytics;

/// <summary>
/// The driver of bench/analytics-seal.sh: what sealing one batch of the analytics outbox costs the
/// main thread while many unsent batches wait (days offline), at the app's pacing of one seal per
/// frame slot of 1/60 s. Beside the outbox's seal: listing the outbox folder once (what every seal
/// did before the outbox kept its batches in memory), and the rename alone (the floor: a seal is at
/// least one rename).
/// </summary>
internal static class SealDriver
{
    const int Seals = 300;
    const string BatchLine = "{\"time\":1767225600000,\"kind\":\"event\",\"name\":\"download_start\",\"params\":{\"sub_app_id\":\"puzzle\",\"pre_cache\":\"yes\"}}\n";

    public static int Run(string[] args)
    {
        if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var waiting))
        {
            Console.Error.WriteLine("usage: seal WAITING_BATCHES");
            return 2;
        }
        Log.WriteToConsole = false;
        var root = Path.Combine(Path.GetTempPath(), "seal-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var failures = 0;
            failures += Report("outbox seal", waiting, Time(Fill(Path.Combine(root, "outbox"), waiting), OutboxSeal, out var ok1), ok1);
            failures += Report("folder listing", waiting, Time(Fill(Path.Combine(root, "listing"), waiting), ListingSeal, out var ok2), ok2);
            failures += Report("rename alone", waiting, Time(Fill(Path.Combine(root, "rename"), waiting), RenameOnly, out var ok3), ok3);
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    // A folder as days offline leave it: WAITING batches of a few events each.
    static string Fill(string folder, int waiting)
    {
        Directory.CreateDirectory(folder);
        for (var i = 1; i <= waiting; i++)
            File.WriteAllText(Path.Combine(folder, "batch-" + i.ToString("D10", CultureInfo.InvariantCulture) + ".jsonl"), BatchLine + BatchLine);
        return folder;
    }

    /// <summary>A contender: prepares a folder, then seals one pending line per call; checks the folder at the end.</summary>
    interface ISealer
    {
        void AppendPending();
        void Seal();
        bool Check(int expectedBatches);
    }

    static ISealer OutboxSeal(string folder) => new OutboxSealer(folder);
    static ISealer ListingSeal(string folder) => new FileSealer(folder, listFolder: true);
    static ISealer RenameOnly(string folder) => new FileSealer(folder, listFolder: false);

    sealed class OutboxSealer(string folder) : ISealer
    {
        readonly EventOutbox _outbox = new(folder, long.MaxValue);

        public void AppendPending() => _outbox.Append(BatchLine.TrimEnd('\n'));
        public void Seal() => _outbox.SealPending();
        public bool Check(int expected) => Directory.GetFiles(folder, "batch-*.jsonl").Length == expected && _outbox.PendingLines == 0;
    }

    sealed class FileSealer(string folder, bool listFolder) : ISealer
    {
        long _next = -1;

        string Pending => Path.Combine(folder, "pending.jsonl");

        public void AppendPending() => File.AppendAllText(Pending, BatchLine);

        public void Seal()
        {
            if (listFolder || _next < 0)
                _next = Directory.EnumerateFiles(folder, "batch-*.jsonl")
                    .Select(f => long.Parse(Path.GetFileNameWithoutExtension(f).AsSpan(6), CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max() + 1;
            File.Move(Pending, Path.Combine(folder, "batch-" + _next.ToString("D10", CultureInfo.InvariantCulture) + ".jsonl"));
            _next++;
        }

        public bool Check(int expected) => Directory.GetFiles(folder, "batch-*.jsonl").Length == expected && !File.Exists(Pending);
    }

    /// <summary>Milliseconds of each seal, one per 1/60 s slot; the first, with the first append (a start-up listing), apart.</summary>
    static (double First, double[] Later) Time(string folder, Func<string, ISealer> make, out bool ok)
    {
        var waiting = Directory.GetFiles(folder, "batch-*.jsonl").Length;
        var sealer = make(folder);
        var times = new double[Seals];
        var slot = Stopwatch.StartNew();
        for (var i = 0; i < Seals; i++)
        {
            // The first append is timed too: the outbox lists its folder once, at its first use.
            var clock = Stopwatch.StartNew();
            sealer.AppendPending();
            if (i > 0) clock.Restart();
            sealer.Seal();
            times[i] = clock.Elapsed.TotalMilliseconds;
            // The app seals at most once a frame: wait out the rest of this 1/60 s slot.
            var due = (i + 1) * 1000.0 / 60;
            while (slot.Elapsed.TotalMilliseconds < due) Thread.Sleep(1);
        }
        ok = sealer.Check(waiting + Seals);
        return (times[0], times[1..]);
    }

    static int Report(string contender, int waiting, (double First, double[] Later) times, bool ok)
    {
        var sorted = times.Later.Order().ToArray();
        double Pct(double p) => sorted[(int)Math.Min(sorted.Length - 1, Math.Round(p * (sorted.Length - 1)))];
        Console.WriteLine(FormattableString.Invariant(
            $"{contender,-15} waiting {waiting,6}: first {times.First,8:0.000} ms, median {Pct(0.5),7:0.000} ms, p95 {Pct(0.95),7:0.000} ms, max {sorted[^1],7:0.000} ms, check {(ok ? "ok" : "FAILED")}"));
        return ok ? 0 : 1;
    }
}
