using System.Collections;
using CustomDownloader;
using Engine.Core;
using Shell.Download;
using Shell.Store;

namespace Shell.Tests.Download;

/// <summary>A headless world, a content server and a download folder, with helpers to wait on downloads.</summary>
public class DownloadFixture : IDisposable
{
    protected readonly HostFixture World = new();
    protected readonly ServedFiles Served = new();
    protected readonly LogCapture Log = new();

    protected string Target(string name) => Path.Combine(World.DataPath, "downloads", name);

    protected DownloadFixture() => Directory.CreateDirectory(Path.Combine(World.DataPath, "downloads"));

    /// <summary>The two streaming families: the content update's and the one offered to game code.</summary>
    public static TheoryData<string> Families => new() { "content", "sdk" };

    protected static FileDownloadRequest Streaming(string family, string url, string localFile, long totalSize = 0) => family switch
    {
        "content" => new SingleStreamingWebRequest(url, localFile, totalSize),
        _ => new StreamingWebRequest(url, localFile, totalSize),
    };

    /// <summary>Waits on the request from a frame task, as callers do, then disposes it; returns the progress values seen.</summary>
    protected List<float> RunToEnd(FileDownloadRequest request, float secondsPerFrame = 1f / 60f, int maxFrames = 20_000)
    {
        var seen = new List<float>();
        request.OnProgress = seen.Add;
        var ended = false;
        Engine.Core.World.Current.StartTask(WaitOn(request, () => ended = true));
        Assert.True(World.Host.StepUntil(() => ended, maxFrames, secondsPerFrame), "the download did not end within the frame bound");
        return seen;
    }

    static IEnumerator WaitOn(object awaitable, Action ended)
    {
        yield return awaitable;
        ended();
    }

    public virtual void Dispose()
    {
        DeploymentSettings.Current = new DeploymentSettings();
        Log.Dispose();
        World.Dispose();
        Served.Dispose();
        GC.SuppressFinalize(this);
    }
}
