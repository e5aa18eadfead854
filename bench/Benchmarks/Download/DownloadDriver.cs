using System.Diagnostics;
using System.Globalization;
using CustomDownloader;
using Engine.Hosting;
using Engine.App;
using Shell.Download;

namespace Benchmarks.Download;

/// <summary>
/// A timed driver for the download engine, run by bench/download-vs-tools.sh beside curl, aria2c and
/// md5sum on the same files. Prints one line per run: seconds, MiB/s, and for downloads the frames
/// used and the growth of resident memory over the transfer.
/// </summary>
public static class DownloadDriver
{
    const double MiB = 1024 * 1024;

    /// <summary>
    /// "single URL FILE [fps]", "multi URL FILE SIZE PARTS [fps]", "md5 FILE". With fps 0 frames run
    /// back to back; otherwise each frame is paced to that rate, as a window would.
    /// </summary>
    public static int Run(string[] args)
    {
        switch (args)
        {
            case ["single", var url, var file, ..]:
                return Download(file, Fps(args, 3), () => new SingleStreamingWebRequest(url, file));
            case ["multi", var url, var file, var size, var parts, ..]:
                var total = long.Parse(size, CultureInfo.InvariantCulture);
                return Download(file, Fps(args, 5), () => new MultiWebrequest(url, file, total, int.Parse(parts, CultureInfo.InvariantCulture)));
            case ["md5", var file]:
                return Digest(file);
            default:
                Console.Error.WriteLine("usage: download single URL FILE [fps] | multi URL FILE SIZE PARTS [fps] | md5 FILE");
                return 2;
        }
    }

    static int Fps(string[] args, int index) => args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : 0;

    static int Download(string file, int fps, Func<FileDownloadRequest> start)
    {
        Log.WriteToConsole = false;
        var data = Path.Combine(Path.GetTempPath(), "download-driver-" + Environment.ProcessId);
        using var host = new HeadlessHost(new HostOptions { DataPath = data, CachePath = data + "/cache" });
        var frameSeconds = fps > 0 ? 1.0 / fps : 0;
        WarmUp(host, start);
        GC.Collect();
        var residentBefore = Process.GetCurrentProcess().WorkingSet64;
        long residentPeak = residentBefore;
        long frames = 0;
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var mainBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        using var request = start();
        var last = clock.Elapsed.TotalSeconds;
        while (request.keepWaiting)
        {
            if (frameSeconds > 0)
                while (clock.Elapsed.TotalSeconds - last < frameSeconds) Thread.SpinWait(200);
            var now = clock.Elapsed.TotalSeconds;
            host.World.RunFrame((float)(now - last));
            last = now;
            if (++frames % 64 == 0) residentPeak = Math.Max(residentPeak, Environment.WorkingSet);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        request.Dispose();
        residentPeak = Math.Max(residentPeak, Environment.WorkingSet);
        var bytes = new FileInfo(file).Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(request.IsError ? "failed" : "ok")} {seconds:0.000} s {bytes / MiB / seconds:0} MiB/s frames {frames} resident-growth {(residentPeak - residentBefore) / MiB:0.0} MiB allocated {allocated / MiB:0.0} MiB gen0 {GC.CollectionCount(0)} main {(GC.GetAllocatedBytesForCurrentThread() - mainBefore) / MiB:0.00} MiB"));
        Directory.Delete(data, recursive: true);
        return request.IsError ? 1 : 0;
    }

    /// <summary>Runs the first part of one transfer, so that start-up (code compiled on first use, the
    /// connection pool, the block pool) is not counted as growth of the measured one.</summary>
    static void WarmUp(HeadlessHost host, Func<FileDownloadRequest> start)
    {
        using var request = start();
        while (request.keepWaiting && request.Progress < 0.02f) host.World.RunFrame(0.001f);
    }

    static int Digest(string file)
    {
        var clock = Stopwatch.StartNew();
        var digest = Shell.Services.Util.md5file(file);
        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{digest} {seconds:0.000} s {new FileInfo(file).Length / MiB / seconds:0} MiB/s"));
        return 0;
    }
}
