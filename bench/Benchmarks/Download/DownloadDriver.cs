using System.Diagnostics;
using System.Globalization;
using Benchmarks.Shared;
using CustomDownloader;
using Engine.App;
using Engine.Hosting;
using Shell.Download;

namespace Benchmarks.Download;

/// <summary>
/// A timed driver for the download engine, run as a process of its own by bench/download-vs-tools.sh
/// beside curl, aria2c and md5sum on the same file. One transfer per process, no warm-up inside it.
/// Prints one line: seconds inside the process, MiB/s, the bytes really written (ranged parts may
/// overlap), frames, peak resident growth from the start and from 2% of the transfer, bytes allocated; exits 1 when the transfer failed or wrote too few bytes.
/// The script checks the file's digest outside the timed process, as it does for curl's.
/// </summary>
public static class DownloadDriver
{
    const double MiB = 1024 * 1024;

    /// <summary>
    /// "single URL FILE SIZE [fps]", "multi URL FILE SIZE PARTS [fps]", "md5 FILE MD5". With
    /// fps 0 frames run back to back; otherwise each frame is paced to that rate, as a window would.
    /// </summary>
    public static int Run(string[] args)
    {
        switch (args)
        {
            case ["single", var url, var file, var size, ..]:
                return Download(Long(size), Fps(args, 4), () => new SingleStreamingWebRequest(url, file));
            case ["multi", var url, var file, var size, var parts, ..]:
                return Download(Long(size), Fps(args, 5), () => new MultiWebrequest(url, file, Long(size), int.Parse(parts, CultureInfo.InvariantCulture)));
            case ["md5", var file, var digest]:
                return Digest(file, digest);
            default:
                Console.Error.WriteLine("usage: download single URL FILE SIZE [fps] | multi URL FILE SIZE PARTS [fps] | md5 FILE MD5");
                return 2;
        }
    }

    static long Long(string text) => long.Parse(text, CultureInfo.InvariantCulture);

    static int Fps(string[] args, int index) => args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : 0;

    static int Download(long size, int fps, Func<FileDownloadRequest> start)
    {
        Log.WriteToConsole = false;
        var data = Path.Combine(Path.GetTempPath(), "download-driver-" + Environment.ProcessId);
        using var host = new HeadlessHost(new HostOptions { DataPath = data, CachePath = data + "/cache" });
        // What the main thread allocates in each frame, kept in an array made before anything is
        // measured; the steady state is the middle 90% of the frames (start-up and the end of the
        // transfer allocate once, not per frame).
        var allocatedInFrame = new long[1 << 17];
        var sampler = new ResidentSampler();
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var pacer = new FramePacer(host, fps);
        var request = start();
        long residentEarly = -1;
        while (request.keepWaiting)
        {
            // Start-up (code compiled on first use, the connection, the block pool) is over by now:
            // what grows after this point grows with the transfer.
            if (residentEarly < 0 && request.Progress >= 0.02f) residentEarly = Environment.WorkingSet;
            var before = GC.GetAllocatedBytesForCurrentThread();
            pacer.RunFrame();
            if (pacer.Frames <= allocatedInFrame.Length) allocatedInFrame[pacer.Frames - 1] = GC.GetAllocatedBytesForCurrentThread() - before;
            sampler.SampleNow();
        }
        var seconds = pacer.Seconds;
        var frames = pacer.Frames;
        var kept = (int)Math.Min(frames, allocatedInFrame.Length);
        var steady = allocatedInFrame.AsSpan(kept / 20, kept * 9 / 10);
        long steadyAllocated = 0, allocatingFrames = 0;
        foreach (var inFrame in steady)
        {
            steadyAllocated += inFrame;
            if (inFrame > 0) allocatingFrames++;
        }
        var steadyFrames = steady.Length;
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var written = request.WrittenLength;
        var failed = request.IsError;
        request.Dispose();
        sampler.Dispose();
        Directory.Delete(data, recursive: true);
        var problem = failed ? "the transfer failed"
            : written < size ? $"{written} bytes written, {size} served"
            : null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(problem is null ? "ok" : "failed")} {seconds:0.000} s {size / MiB / seconds:0} MiB/s written {written / MiB:0.0} MiB frames {frames} resident-growth {(sampler.Peak - sampler.Baseline) / MiB:0.0} MiB after-2% {(sampler.Peak - Math.Max(residentEarly, sampler.Baseline)) / MiB:0.0} MiB allocated {allocated / MiB:0.0} MiB steady-frames {steadyFrames} main-thread-per-frame {(steadyFrames > 0 ? (double)steadyAllocated / steadyFrames : 0):0.0} B in {allocatingFrames} allocating frames"));
        if (problem is not null) Console.Error.WriteLine("download driver: " + problem);
        return problem is null ? 0 : 1;
    }

    static int Digest(string file, string expected)
    {
        var clock = Stopwatch.StartNew();
        var digest = Shell.Services.Util.md5file(file);
        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(digest == expected ? "ok" : "failed")} {seconds:0.000} s {new FileInfo(file).Length / MiB / seconds:0} MiB/s"));
        if (digest != expected) Console.Error.WriteLine($"md5 driver: Util.md5file gave {digest}, md5sum {expected}");
        return digest == expected ? 0 : 1;
    }
}
