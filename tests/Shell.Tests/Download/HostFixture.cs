using Engine.Hosting;

namespace Shell.Tests.Download;

/// <summary>A headless world over a fresh data directory, for one test.</summary>
public sealed class HostFixture : IDisposable
{
    readonly TempDataDirectory _data = new();

    public HostFixture() => Host = new HeadlessHost(new HostOptions { DataPath = _data.Path, CachePath = _data.Path + "/cache" });

    public HeadlessHost Host { get; }

    public string DataPath => _data.Path;

    /// <summary>Steps frames until <paramref name="done"/> holds; fails the test when the bound runs out.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 20_000)
    {
        Assert.True(Host.StepUntil(done, maxFrames), "the condition did not hold within the frame bound");
    }

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}
