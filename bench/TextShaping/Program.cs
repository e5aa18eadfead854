using Engine.Rendering;
using TextShaping;

// `compare [report.md]`: the engine's glyphs against the reference's, per string and category.
// `time [rounds]`: microseconds per string of each contender on the whole corpus.
// `start [window ms]`: milliseconds to a font chain ready to draw the three scripts, in a fresh process;
// with a window time, the fonts are prepared on a worker while the main thread waits that long.
var corpus = Corpus.Read(Path.Combine(AppContext.BaseDirectory, "corpus.tsv"));
switch (args.FirstOrDefault())
{
    case "time":
        Timing.Run(corpus, args.Length > 1 ? int.Parse(args[1]) : 200);
        return 0;
    case "start":
        Timing.Start(args.Length > 1 ? int.Parse(args[1]) : 0);
        return 0;
#if !BASELINE
    case "compare":
        return Comparison.Run(corpus, args.Length > 1 ? args[1] : null);
#endif
    default:
        Console.Error.WriteLine("usage: TextShaping time [rounds] | start [window ms] | compare [report.md]");
        return 2;
}
