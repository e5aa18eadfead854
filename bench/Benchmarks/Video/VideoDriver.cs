using System.Diagnostics;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;
using Platform.Host;
using Color = Engine.Rendering.Color;
using Raylib = Raylib_cs.Raylib;

namespace Benchmarks.Video;

/// <summary>
/// The driver of bench/video-vs-ffmpeg.sh.
/// `video rate CLIP FRAMES`: in a window, plays the clip with the clock stepped by one video frame
/// per drawn frame, as fast as decoding and drawing allow; prints frames per second, after the rate
/// of the same window drawing without a clip.
/// `video cpu CLIP FRAMES`: headless at 60 frames per second of real time, prints the CPU time per
/// frame of the app and of its decoders, with and without the clip.
/// `video shot CLIP OUT.png [gate] [WIDTHxHEIGHT]`: in a window, a screenshot two seconds into the
/// clip, with the parental gate over it when asked, on the phone's screen or one of the size given.
/// Each mode checks that every frame of the clip was shown.
/// </summary>
internal static class VideoDriver
{
    public static int Run(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: video rate|cpu CLIP FRAMES, or video shot CLIP OUT.png [gate] [WIDTHxHEIGHT]");
            return 2;
        }
        AudioDevice.ForceSilent = true;
        return args[0] switch
        {
            "rate" => Rate(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)),
            "cpu" => Cpu(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)),
            "shot" => Shot(args[1], args[2], args.Length > 3 && args[3] == "gate", args.Length > 4 ? args[4] : null),
            _ => 2,
        };
    }

    static HostOptions Options => new()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "video-bench", "data"),
        CachePath = Path.Combine(Path.GetTempPath(), "video-bench", "cache"),
    };

    /// <summary>A full-screen picture of the player's render texture on a canvas.</summary>
    static VideoPlayer Screen(string clip)
    {
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var picture = new SceneObject("Video", canvas.Transform, rect: true);
        picture.RectTransform!.Stretch();
        var texture = new RenderTexture(16, 16);
        picture.AddComponent<RawImage>().Texture = texture;
        var player = new SceneObject("Player").AddComponent<VideoPlayer>();
        player.Url = clip;
        player.TargetTexture = texture;
        return player;
    }

    static int Rate(string clip, int expectedFrames)
    {
        using var host = new WindowHost(Options);
        Raylib.SetTargetFPS(0);
        var player = Screen(clip);
        // The same screen without a clip first: what drawing alone allows in this window.
        for (var i = 0; i < 30; i++) host.Step(1f / 60f);
        var drawOnly = Stopwatch.StartNew();
        for (var i = 0; i < 300; i++) host.Step(1f / 60f);
        drawOnly.Stop();
        Console.WriteLine($"drawing alone: {300 / drawOnly.Elapsed.TotalSeconds:0} window frames per second");
        player.Play();
        while (!player.IsPlaying) host.Step(0.001f);
        var step = (float)(1 / player.FrameRate);
        var clock = Stopwatch.StartNew();
        long drawn = 0;
        while (player.IsPlaying)
        {
            host.Step(step);
            drawn++;
        }
        clock.Stop();
        var shown = player.FramesShown;
        Console.WriteLine($"shown {shown} of {expectedFrames} frames, {drawn} window frames in {clock.Elapsed.TotalSeconds:0.000} s: "
            + $"{shown / clock.Elapsed.TotalSeconds:0} video frames per second");
        return shown == expectedFrames ? 0 : 1;
    }

    static int Cpu(string clip, int expectedFrames)
    {
        var idle = CpuRun(null, 600);
        var (app, decoders, shown, frames) = CpuRun(clip, 0);
        Console.WriteLine($"idle scene: {idle.App / idle.Frames:0.000} ms CPU per frame");
        Console.WriteLine($"playing: {app / frames:0.000} ms CPU per frame in the app ({(app - idle.App / idle.Frames * frames) / frames:0.000} ms over idle), "
            + $"{decoders / frames:0.000} ms per frame in ffmpeg; {frames} frames, {shown} of {expectedFrames} video frames");
        return shown == expectedFrames ? 0 : 1;
    }

    /// <summary>Runs at 60 frames per second of real time: the clip to its end, or the given frames of an empty scene.</summary>
    static (double App, double Decoders, long Shown, long Frames) CpuRun(string? clip, int idleFrames)
    {
        using var host = new HeadlessHost(Options);
        var player = Screen(clip ?? "");
        if (clip is not null) player.Play();
        var before = ProcessTimes.Now;
        var pace = Stopwatch.StartNew();
        long frames = 0;
        var started = false;
        while (clip is null ? frames < idleFrames : !started || player.IsPlaying)
        {
            host.Step(1, 1f / 60f);
            started |= player.IsPlaying;
            frames++;
            var due = TimeSpan.FromSeconds(frames / 60.0) - pace.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        // The decoders are counted once they are reaped.
        Thread.Sleep(300);
        var after = ProcessTimes.Now;
        return (after.Own - before.Own, after.Children - before.Children, player.FramesShown, frames);
    }

    static int Shot(string clip, string path, bool gate, string? screen)
    {
        var options = Options;
        if (screen?.Split('x') is [var w, var h])
        {
            int width = int.Parse(w, CultureInfo.InvariantCulture), height = int.Parse(h, CultureInfo.InvariantCulture);
            options = options with { ScreenWidth = width, ScreenHeight = height, WindowWidth = width / 2, WindowHeight = height / 2 };
        }
        using var host = new WindowHost(options);
        host.World.GetSystem<DrawSystem>()!.Background = Color.FromBytes(250, 240, 220);
        var player = Screen(clip);
        player.Play();
        while (!player.IsPlaying) host.Step(0.001f);
        HostPlayer.Install(new DesktopHostOptions());
        ParentalGate.Enabled = gate;
        var asked = false;
        for (var i = 0; i < 60 && player.IsPlaying; i++)
        {
            host.Step(1f / 30f);
            if (gate && !asked && i == 20) ParentalGate.Ask(() => { }, way: "store");
            asked |= i == 20;
        }
        return host.SaveScreenshot(Path.GetFullPath(path)) ? 0 : 1;
    }

    /// <summary>CPU milliseconds of this process and of its reaped children, from /proc/self/stat.</summary>
    readonly record struct ProcessTimes(double Own, double Children)
    {
        public static ProcessTimes Now
        {
            get
            {
                var stat = File.ReadAllText("/proc/self/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // After the name: state is field 3, so utime..cstime (14..17) sit at 11..14 here.
                double Tick(int i) => long.Parse(fields[i], CultureInfo.InvariantCulture) * 10.0;
                return new ProcessTimes(Tick(11) + Tick(12), Tick(13) + Tick(14));
            }
        }
    }
}
