using Engine.Hosting;

namespace TestSupport;

/// <summary>
/// A headless host on a fresh temporary folder (data, cache and package directories below it unless
/// the options name others), removed afterwards.
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(HostOptions? options = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "kids-shell-tests", Guid.NewGuid().ToString("N"));
        Options = (options ?? new HostOptions()) with
        {
            DataPath = options?.DataPath ?? Path.Combine(Root, "data"),
            CachePath = options?.CachePath ?? Path.Combine(Root, "cache"),
            PackagePath = options?.PackagePath ?? Path.Combine(Root, "package"),
        };
        Host = new HeadlessHost(Options);
    }

    public string Root { get; }
    public HostOptions Options { get; }
    public string DataPath => Options.DataPath!;
    public string CachePath => Options.CachePath!;
    public string PackagePath => Options.PackagePath!;
    public HeadlessHost Host { get; private set; }
    public Engine.Core.World World => Host.World;

    /// <summary>A path below the host's temporary folder.</summary>
    public string File(string name) => Path.Combine(Root, name);

    public void Step(int frames = 1, float secondsPerFrame = HeadlessHost.DefaultSecondsPerFrame) => Host.Step(frames, secondsPerFrame);

    /// <summary>Steps frames until the condition holds; fails the test when the bound runs out.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 20_000, float secondsPerFrame = HeadlessHost.DefaultSecondsPerFrame) =>
        Assert.True(Host.StepUntil(done, maxFrames, secondsPerFrame), "the condition did not hold within the frame bound");

    /// <summary>Sends the request and steps frames until it is done; fails the test when the bound runs out.</summary>
    public Engine.Web.WebRequest SendAndWait(Engine.Web.WebRequest request)
    {
        request.Send();
        Assert.True(Host.StepUntil(() => request.IsDone, 20_000), $"{request.Url} did not finish within the frame bound");
        return request;
    }

    /// <summary>
    /// Ends the running world and starts a new one on the same directories, as a second launch of
    /// the app; <paramref name="betweenRuns"/> runs while no world is up.
    /// </summary>
    public HeadlessHost Relaunch(Action? betweenRuns = null)
    {
        Host.Dispose();
        betweenRuns?.Invoke();
        Host = new HeadlessHost(Options);
        return Host;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
