using CustomDownloader;
using FaultServer;

namespace Shell.Tests.Download;

/// <summary>The 60-second watchdog of every download kind counts real time, whatever the frame clock says.</summary>
public sealed class WatchdogTests : DownloadFixture
{
    static readonly byte[] Body = [.. Enumerable.Range(0, 60_000).Select(i => (byte)(i % 251))];
    readonly FaultServerHost _server = new(_ => Body);

    public WatchdogTests() => _server.Start();

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    public static TheoryData<string> Kinds => new() { "streaming", "ranged", "queue" };

    /// <summary>Starts one download of the kind; the returned function tells (done, failed).</summary>
    Func<(bool Done, bool Failed)> Start(string kind, float stallSeconds = 60f)
    {
        var url = _server.Url("live.bin");
        switch (kind)
        {
            case "queue":
                DownloadSingleFiles.Instance.stallSeconds = stallSeconds;
                var calls = (loaded: 0, failed: 0);
                DownloadSingleFiles.Instance.LoadGroup([new DownloadSingleFiles.Asset(url, Target("live.bin"))], _ => calls.loaded++, _ => calls.failed++, null);
                return () => (calls.loaded + calls.failed > 0, calls.failed > 0);
            default:
                var request = kind == "ranged" ? new MultiWebrequest(url, Target("live.bin"), Body.Length, 1) : Streaming("content", url, Target("live.bin"));
                request.StallSeconds = stallSeconds;
                var ended = false;
                Engine.Core.World.Current.StartTask(Wait(request, () => ended = true));
                return () => (ended, request.IsError);
        }
    }

    static System.Collections.IEnumerator Wait(object awaitable, Action ended)
    {
        yield return awaitable;
        ended();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Real_pauses_of_a_live_server_do_not_trip_the_watchdog_while_frames_run_fast(string kind)
    {
        // Pauses of over a second between blocks: frames stepped in that time add up to far more
        // than 60 s of frame time, which a frame-clock watchdog would take for a dead server.
        _server.SetFault(new WireRule("/", WireFault.SlowButLive) { ChunkBytes = 30_000, PauseMs = 1200 });
        var state = Start(kind);

        Assert.True(World.Host.StepUntil(() => state().Done, maxFrames: 60_000, secondsPerFrame: 1f / 3f), "the download did not end");

        Assert.False(state().Failed);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("no data for", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_server_that_never_answers_fails_the_download_after_the_stall_time(string kind)
    {
        _server.SetFault(new WireRule("/", WireFault.StallBeforeHeaders));
        var state = Start(kind, stallSeconds: 1f);

        Assert.True(World.Host.StepUntil(() => state().Done, maxFrames: 60_000), "the download did not end");
        Assert.True(state().Failed);
    }
}
