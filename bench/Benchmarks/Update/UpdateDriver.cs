using System.Diagnostics;
using System.Globalization;
using Engine.App;
using Engine.Hosting;
using Platform.Host;
using Shell.Store;
using Shell.Update;

namespace Benchmarks.Update;

/// <summary>
/// A timed driver for the main-app update by file list, run by bench/update-vs-curl.sh beside curl on
/// the same files. A fresh device fetches every file of the served list; one line per run gives the
/// frames from the group's start to its completion, the bound of one start per frame (the number of
/// files), their ratio and the seconds.
/// </summary>
public static class UpdateDriver
{
    public static int Run(string[] args)
    {
        if (args is not [var server, var runsText, ..] || !int.TryParse(runsText, CultureInfo.InvariantCulture, out var runs))
        {
            Console.Error.WriteLine("usage: update SERVER_URL RUNS");
            return 2;
        }
        AppUpdateAndDownloader.ConfiguredServers = [new AppUpdateAndDownloader.ConfigUrls(server)];
        Log.WriteToConsole = false;
        for (var run = 1; run <= runs; run++) Measure(run);
        return 0;
    }

    static void Measure(int run)
    {
        var data = Path.Combine(Path.GetTempPath(), "update-bench-" + Guid.NewGuid().ToString("N"));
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
            host.StepUntil(() => outcome is not null, maxFrames: 1_000_000);
            clock.Stop();
            Log.MessageLogged -= OnLog;
            var frames = host.World.Clock.FrameCount - groupStart;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run}: {outcome}, {files} files, {frames} frames for the group, bound {files}, ratio {(double)frames / files:0.000}, {clock.Elapsed.TotalSeconds:0.000} s"));
        }
        Directory.Delete(data, recursive: true);
        Directory.Delete(data + "-cache", recursive: true);
    }
}
