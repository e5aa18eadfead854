/*
 * Plays one file through an audio source while stepping a headless host in real time, and reads
 * the process's resident memory once a second. The command line chooses streaming or whole
 * decoding by moving the clip length threshold before the file is loaded. The exit code is 2 for
 * bad arguments, 1 when loading, the device or playback failed, and 0 when the sound kept up to
 * the end.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;

namespace Benchmarks.Audio;

/// <summary>
/// The driver of bench/music-memory.sh: plays one music file on the audio device, streamed or
/// decoded whole, for some seconds of real time, and prints its resident memory as it goes.
/// </summary>
internal static class MusicDriver
{
    public static int Run(string[] args)
    {
        if (args.Length != 3 || args[1] is not ("streamed" or "whole") || !double.TryParse(args[2], out var seconds))
        {
            Console.Error.WriteLine("usage: music FILE streamed|whole SECONDS");
            return 2;
        }
        var streamed = args[1] == "streamed";
        // Has to be set before FromFile. The check after loading catches a file that came out the
        // other way, such as one too short to be streamed.
        AudioClip.StreamAboveSeconds = streamed ? 10f : float.MaxValue;
        using var host = new HeadlessHost();
        var before = ResidentMegabytes();
        var clip = AudioClip.FromFile(args[0]);
        if (clip is null || clip.IsStreamed != streamed)
        {
            Console.Error.WriteLine($"'{args[0]}' did not load as a {args[1]} clip");
            return 1;
        }
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        if (AudioDevice.State != AudioDeviceState.Device)
        {
            Console.Error.WriteLine("no audio device: start a sound server first (the script starts one)");
            return 1;
        }

        // Real time, so the device really uses up the stream: one frame every 1/60 s.
        var clock = Stopwatch.StartNew();
        var peak = 0.0;
        var nextReport = 1.0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step(1, 1f / 60f);
            Thread.Sleep(16);
            // Memory is read only when a whole second is due, so a run of 0.5 s prints no line and
            // reports a peak of 0.
            if (clock.Elapsed.TotalSeconds < nextReport) continue;
            var now = ResidentMegabytes();
            peak = Math.Max(peak, now);
            Console.WriteLine($"t={nextReport:0}s rss={now:0.0} MB");
            nextReport += 1;
        }
        // The source's position must lie within one second of the wall clock: after 30 s, a
        // position of 28.5 counts as not playing. The clip therefore has to be about as long as
        // the run or longer.
        var playing = source.IsPlaying && Math.Abs(source.Time - clock.Elapsed.TotalSeconds) < 1.0;
        Console.WriteLine($"{args[1]} {clip.Length:0.0} s clip: rss before load {before:0.0} MB, peak while playing {peak:0.0} MB, " +
            $"managed heap {GC.GetTotalMemory(false) / 1e6:0.0} MB, still playing {playing}");
        return playing ? 0 : 1;
    }

    static double ResidentMegabytes()
    {
        // The line holds a label, a number and a unit in kB, so field 1 is the number: 204800
        // gives 200 MB. Without such a line the result is 0.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return 0;
    }
}
