using System.Diagnostics;
using Shell.Update;

namespace Benchmarks.Unzip;

/// <summary>
/// The timed driver of bench/unzip-vs-tools.sh: unpacks one archive with the content update's
/// extractor into a folder and prints the seconds it took.
/// </summary>
internal static class UnzipDriver
{
    public static int Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: unzip ARCHIVE TARGET_FOLDER");
            return 2;
        }
        var clock = Stopwatch.StartNew();
        var ok = ArchiveExtractor.Extract(args[0], args[1]);
        clock.Stop();
        Console.WriteLine($"{(ok ? "ok" : "failed")} {clock.Elapsed.TotalSeconds:0.000} s");
        return ok ? 0 : 1;
    }
}
