using System.Diagnostics;
using System.Globalization;
using Engine.App;
using Engine.Hosting;
using Platform.Host;
using Shell.Store;
using Shell.Update;

namespace Benchmarks.Update;

/// <summary>
/// A timed driver for the main-app update by file list, run as a process of its own by
/// bench/update-vs-curl.sh beside curl on the same files. A fresh device fetches every file of the
/// served list; the line gives the seconds, the outcome and the frames from the group's start to its
/// completion (frames run back to back, so their count tells how busy each frame was, not a bound). Exits 1 unless the update
/// completed; the device's data folder stays for the script to check every installed file's digest,
/// as it does curl's, outside the timed process.
/// </summary>
public static class UpdateDriver
{
    public static int Run(string[] args)
    {
        if (args is not [var server, var data, ..] || args.Length > 3)
        {
            Console.Error.WriteLine("usage: update SERVER_URL DATA_FOLDER [STARTS_PER_FRAME]");
            return 2;
        }
        if (args is [_, _, var starts])
            DeploymentSettings.Current = DeploymentSettings.Current with { DownloadStartsPerFrame = int.Parse(starts, CultureInfo.InvariantCulture) };
        AppUpdateAndDownloader.ConfiguredServers = [new AppUpdateAndDownloader.ConfigUrls(server)];
        Log.WriteToConsole = false;
        return Measure(data);
    }

    static int Measure(string data)
    {
        using (var host = new HeadlessHost(new HostOptions { Platform = RuntimePlatform.Android, DataPath = data, CachePath = data + "-cache" }))
        {
            HostPlayer.Install(new DesktopHostOptions());
            AppConst.SetConfig("""{"wrapVersion":1}""");
            long groupStart = -1, files = 0;
            string? outcome = null;
            void OnLog(LogEntry entry)
            {
                if (!entry.Message.StartsWith("updateFiles.Count--", StringComparison.Ordinal)) return;
                groupStart = host.World.Clock.FrameCount;
                files = long.Parse(entry.Message["updateFiles.Count--".Length..], CultureInfo.InvariantCulture);
            }
            Log.MessageLogged += OnLog;
            var controller = AppUpdateAndDownloader.Instance;
            controller.OnComplete = app => outcome ??= "complete";
            controller.OnFail = app => outcome ??= "fail";
            controller.OnNoUpdate = () => outcome ??= "noupdate";
            var clock = Stopwatch.StartNew();
            controller.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
            // Frames back to back, as the download driver's "fps 0": the queue's own limits, not a
            // frame rate, bound the update.
            var last = clock.Elapsed.TotalSeconds;
            while (outcome is null)
            {
                var now = clock.Elapsed.TotalSeconds;
                host.World.RunFrame((float)(now - last));
                last = now;
            }
            clock.Stop();
            Log.MessageLogged -= OnLog;
            var frames = host.World.Clock.FrameCount - groupStart;
            var problem = outcome != "complete" ? "the update ended " + outcome : null;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(problem is null ? "ok" : "failed")} {clock.Elapsed.TotalSeconds:0.000} s, {outcome}, {files} files, {frames} frames for the group"));
            if (problem is not null) Console.Error.WriteLine("update driver: " + problem);
            Directory.Delete(data + "-cache", recursive: true);
            return problem is null ? 0 : 1;
        }
    }
}
