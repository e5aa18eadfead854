using System.Diagnostics;
using System.Numerics;
using Engine.Rendering;

namespace TextShaping;

static partial class Timing
{
    /// <summary>Lays every string out once per round; each contender the same way, after a second of warm-up.</summary>
    public static void Run(IReadOnlyList<CorpusLine> corpus, int rounds)
    {
        var font = SystemFonts.Default;
        var layout = new TextLayout();
        Report("engine layout (bidi, fonts, shaping)", corpus, rounds, line =>
        {
            layout.Build(new TextSettings(line.Text, font, 40, Vector2.Zero, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow,
                VerticalWrapMode.Overflow, 1f, TextOrder.Logical));
            return layout.Glyphs.Count;
        });
        Report("engine layout wrapped at 160 units", corpus, rounds, line =>
        {
            layout.Build(new TextSettings(line.Text, font, 40, new Vector2(160, 0), TextAnchor.UpperLeft, HorizontalWrapMode.Wrap,
                VerticalWrapMode.Overflow, 1f, TextOrder.Logical));
            return layout.Glyphs.Count;
        });
        OtherContenders(corpus, rounds);
    }

    static partial void OtherContenders(IReadOnlyList<CorpusLine> corpus, int rounds);

    /// <summary>Times <paramref name="work"/> (which answers the glyphs it made) per category; the glyphs of one pass over the corpus check the result.</summary>
    public static void Report(string name, IReadOnlyList<CorpusLine> corpus, int rounds, Func<CorpusLine, int> work)
    {
        var glyphs = corpus.Sum(work);
        // Warm up for a second, so every contender is timed in its fully compiled code (the runtime
        // recompiles hot methods only after they have run a while).
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(1))
            foreach (var line in corpus) work(line);
        var perCategory = new Dictionary<string, double>();
        var total = 0.0;
        var watch = new Stopwatch();
        foreach (var group in corpus.GroupBy(l => l.Category))
        {
            var lines = group.ToArray();
            watch.Restart();
            for (var r = 0; r < rounds; r++)
                foreach (var line in lines) work(line);
            var micros = watch.Elapsed.TotalMicroseconds / (rounds * lines.Length);
            perCategory[group.Key] = micros;
            total += watch.Elapsed.TotalMicroseconds;
        }
        Console.WriteLine($"{name}: {total / (rounds * corpus.Count):0.00} µs per string over {corpus.Count} strings x {rounds} rounds; "
            + $"glyphs made {glyphs}; per category "
            + string.Join(", ", perCategory.Select(p => $"{p.Key} {p.Value:0.00}")));
    }

    /// <param name="windowMilliseconds">
    /// When above 0, the fonts are prepared on a worker first and the main thread waits that long
    /// (a window opening) before asking: what is left is what the first picture waits for.
    /// </param>
    public static void Start(int windowMilliseconds)
    {
        if (windowMilliseconds > 0)
        {
            SystemFonts.Prepare();
            Thread.Sleep(windowMilliseconds);
        }
        var watch = Stopwatch.StartNew();
        var font = SystemFonts.Default;
        var main = watch.Elapsed.TotalMilliseconds;
        var layout = new TextLayout();
        var phases = new List<string> { $"look-up and main face {main:0.0} ms" };
        foreach (var sample in new[] { "Play", "\u0645\u0631\u062d\u0628\u0627", "\u4f60\u597d" })
        {
            var before = watch.Elapsed.TotalMilliseconds;
            layout.Build(new TextSettings(sample, font, 40, Vector2.Zero, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow,
                VerticalWrapMode.Overflow, 1f, TextOrder.Logical));
            phases.Add($"first \"{sample}\" {watch.Elapsed.TotalMilliseconds - before:0.0} ms");
        }
        Console.WriteLine((windowMilliseconds > 0 ? $"after {windowMilliseconds} ms of window start, " : "") + $"start: {watch.Elapsed.TotalMilliseconds:0.0} ms to the three scripts laid out; " + string.Join(", ", phases)
            + $"; glyphs {layout.Glyphs.Count}");
    }
}
