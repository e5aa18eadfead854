using System.Diagnostics;
using Engine.App;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Shell;
using Shell.Sdk;

namespace Benchmarks.Ads;

/// <summary>
/// `houseads CLIP FRAMES`: the CPU a frame costs this process while a house ad plays CLIP, paced at
/// 60 frames per second of real time on the headless host (the decoders are child processes and
/// are measured by the script beside `ffmpeg -f null`). Also the same frames with no house ad, for
/// the floor. Prints one `result:` line per run and fails when the video did not play.
/// </summary>
public static class HouseAdDriver
{
    const double FrameSeconds = 1.0 / 60;

    public static int Run(string[] args)
    {
        if (args.Length != 2 || !File.Exists(args[0]) || !int.TryParse(args[1], out var frames) || frames <= 0)
        {
            Console.Error.WriteLine("usage: houseads CLIP FRAMES");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("houseads-").FullName;
        try
        {
            Log.WriteToConsole = false;
            using var host = new HeadlessHost(new HostOptions { Platform = RuntimePlatform.Android, DataPath = data, CachePath = data + "/cache" });
            ShellAssembly.Register();
            var sdk = SDKManager.Instance;
            sdk.thirdAdsOpen = false;
            var idle = Measure(host, frames);

            Directory.CreateDirectory(sdk.fileDir + "/vitial");
            File.Copy(args[0], sdk.fileDir + "/vitial/clip.mp4");
            File.WriteAllBytes(sdk.fileDir + "/vitial/clip.png", EndCard());
            sdk.vitialList = [new VitialStruct { image_name = "clip.png", video_name = "clip.mp4", image_exist = true, video_exist = true, leftFrequency = 9999, rank = 1 }];
            VitialManager.CreateVitialAd((int)AdsType.INTERSTITIAL, null);
            var house = SceneObject.Find("vitialCanvas(Clone)")?.GetComponent<VitialManager>() ?? throw new InvalidOperationException("no house ad on screen");
            host.StepUntil(() => house.videoPlayer!.IsPlaying, 600);
            var firstFrame = house.videoPlayer!.Frame;
            var decodersBefore = ChildCpuMilliseconds();
            var playing = Measure(host, frames);
            var decoders = (ChildCpuMilliseconds() - decodersBefore) / frames;
            var shown = house.videoPlayer.Frame - firstFrame;

            Console.WriteLine($"result: idle {idle.CpuMsPerFrame:F3} ms cpu/frame, house ad {playing.CpuMsPerFrame:F3} ms cpu/frame"
                + $" (+ decoders {decoders:F3} ms), {frames} frames in {playing.WallSeconds:F2} s, video frames shown {shown}");
            if (!house.videoPlayer.IsPlaying || shown < frames / 4)
            {
                Console.Error.WriteLine("houseads: the video did not play through the run");
                return 1;
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static (double CpuMsPerFrame, double WallSeconds) Measure(HeadlessHost host, int frames)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.Step(1, (float)FrameSeconds);
            // Paced like a device's display, so the decoders run at the video's own rate.
            var due = TimeSpan.FromSeconds((i + 1) * FrameSeconds) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        process.Refresh();
        return ((process.TotalProcessorTime - cpu).TotalMilliseconds / frames, clock.Elapsed.TotalSeconds);
    }

    // The CPU of this process's running children (the player's ffmpeg decoders), from /proc in clock ticks of 10 ms.
    static double ChildCpuMilliseconds()
    {
        double total = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        foreach (var child in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var stat = File.ReadAllText("/proc/" + child + "/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                total += (long.Parse(fields[11]) + long.Parse(fields[12])) * 10.0;
            }
            catch (IOException)
            {
                // The child ended between the listing and the read.
            }
        }
        return total;
    }

    static byte[] EndCard()
    {
        var texture = new Texture(64, 36);
        texture.Fill(Color.FromBytes(255, 200, 120));
        return texture.EncodeToPng();
    }
}
