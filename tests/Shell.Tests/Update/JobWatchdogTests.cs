using FaultServer;
using Shell.Update;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Tests.Update;

/// <summary>
/// Every request of a content job (list, version file, the probe's follow-ups, the archive) ends
/// the job through its failure callback when the server stalls or sends without end.
/// </summary>
public sealed class JobWatchdogTests : IDisposable
{
    readonly UpdateFixture _fx = new();
    readonly FaultServerHost _server;
    readonly List<string> _background = [];

    public JobWatchdogTests()
    {
        _fx.Publish(MAINAPP, UpdateFixture.Files(MAINAPP, 2), withPackage: true);
        _fx.Publish("puzzle", UpdateFixture.Files("puzzle", 2), withPackage: true);
        _server = FaultServerHost.ForFolder(_fx.Served.Root);
        ConfiguredServers = [new ConfigUrls(_server.Start())];
    }

    public void Dispose()
    {
        _server.Dispose();
        _fx.Dispose();
    }

    public enum Job { Update, Install, Precache }

    // The path below the root that misbehaves, how many of its requests go well first (the probe's),
    // and the first callback: a failure, or any end where a missing meta file only costs the size.
    public static TheoryData<Job, string, int, WireFault, string> Faults => new()
    {
        { Job.Update, "mainapp.txt", 0, WireFault.StallBeforeHeaders, "fail:mainapp" },
        { Job.Update, "mainapp.txt", 0, WireFault.StallMidBody, "fail:mainapp" },
        { Job.Update, "mainapp.txt", 0, WireFault.EndlessBody, "fail:mainapp" },
        { Job.Update, "mainapp/f00.bin", 0, WireFault.StallMidBody, "fail:mainapp" },
        { Job.Install, "puzzle.zip.txt", 1, WireFault.StallBeforeHeaders, "" },
        { Job.Install, "puzzle.zip", 0, WireFault.StallMidBody, "fail:puzzle" },
        { Job.Install, "puzzle.txt", 0, WireFault.StallMidBody, "fail:puzzle" },
        { Job.Install, "puzzle.txt", 0, WireFault.EndlessBody, "fail:puzzle" },
        { Job.Precache, "puzzle.txt", 1, WireFault.StallBeforeHeaders, "fail:puzzle" },
        { Job.Precache, "puzzle.txt", 1, WireFault.EndlessBody, "fail:puzzle" },
        { Job.Precache, "puzzle.zip", 0, WireFault.StallMidBody, "fail:puzzle" },
        // A body shorter than its length is cut, even when it ends at a line boundary.
        { Job.Update, "mainapp.txt", 0, WireFault.LongLength, "fail:mainapp" },
        { Job.Install, "puzzle.txt", 0, WireFault.LongLength, "fail:puzzle" },
        // A cut meta file (after the probe's good one) vouches for nothing: the version file checks the install.
        { Job.Install, "puzzle.zip.txt", 1, WireFault.LongLength, "complete:puzzle" },
        { Job.Precache, "puzzle.txt", 1, WireFault.LongLength, "fail:puzzle" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_stalled_or_endless_request_ends_the_job(Job job, string path, int skipFirst, WireFault fault, string first)
    {
        _server.SetFault(new WireRule("/" + UpdateFixture.Root + path, fault) { SkipFirst = skipFirst, AfterBytes = 10, Exact = true });
        var controller = _fx.Controller;
        controller.StallSeconds = 1f;
        var background = AppBackgroundDownload.Instance;
        background.StallSeconds = 1f;
        background.OnBGDFail = name => _background.Add("fail:" + name);
        background.OnBGDComplete = name => _background.Add("complete:" + name);

        switch (job)
        {
            case Job.Update: controller.UpdateGame(MAINAPP, -1); break;
            case Job.Install: controller.DownloadSonApp("puzzle", 1); break;
            default: controller.BGDDownloadSonApp(["puzzle"], [1], (int)DownloadFileEnum.ABFile, "", ""); break;
        }
        var calls = job == Job.Precache ? (Func<IReadOnlyList<string>>)(() => _background) : () => _fx.Calls;
        _fx.StepUntil(() => calls().Count > 0, maxFrames: 60_000);

        if (first.Length > 0) Assert.Equal(first, calls()[0]);
        Assert.Contains(_server.Requests, r => r.Fault == fault);
    }
}
