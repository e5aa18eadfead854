using System.Globalization;
using Benchmarks.Shared;
using Engine.App;
using Engine.Hosting;
using Platform.Host;
using Shell.Store;
using Shell.Update;

namespace Benchmarks.Update;

/// <summary>
/// A timed driver for the main-app update by file list, run as a process of its own by
/// bench/update-vs-curl.sh beside curl on the same files. A fresh device fetches every file of the
/// served list, its frames paced as a window paces them (60 per second unless told; 0 runs them back
/// to back); the line gives the seconds, the outcome and the frames from the group's start to its
/// completion. Exits 1 unless the update completed; the device's data folder stays for the script to
/// check every installed file's digest, as it does curl's, outside the timed process.
/// </summary>
public static class UpdateDriver
{
    public static int Run(string[] args)
    {
        if (args is not [var server, var data, ..] || args.Length > 4)
        {
            Console.Error.WriteLine("usage: update SERVER_URL DATA_FOLDER [STARTS_PER_FRAME] [FRAMES_PER_SECOND]");
            return 2;
        }
        if (args.Length > 2)
            DeploymentSettings.Current = DeploymentSettings.Current with { DownloadStartsPerFrame = int.Parse(args[2], CultureInfo.InvariantCulture) };
        var fps = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 60;
        AppUpdateAndDownloader.ConfiguredServers = [new AppUpdateAndDownloader.ConfigUrls(server)];
        Log.WriteToConsole = false;
        return Measure(data, fps);
    }

    static int Measure(string data, int fps)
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
            var pacer = new FramePacer(host, fps);
            controller.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
            while (outcome is null) pacer.RunFrame();
            var seconds = pacer.Seconds;
            Log.MessageLogged -= OnLog;
            var frames = host.World.Clock.FrameCount - groupStart;
            var problem = outcome != "complete" ? "the update ended " + outcome : null;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(problem is null ? "ok" : "failed")} {seconds:0.000} s, {outcome}, {files} files, {frames} frames for the group, {fps} fps"));
            if (problem is not null) Console.Error.WriteLine("update driver: " + problem);
            Directory.Delete(data + "-cache", recursive: true);
            return problem is null ? 0 : 1;
        }
    }
}
