using Engine.Hosting;

namespace Shell.Tests.Download;

/// <summary>A headless world over a fresh data directory, for one test.</summary>
public sealed class HostFixture : IDisposable
{
    readonly TempDataDirectory _data = new();
    readonly TestHost _test;

    public HostFixture() => _test = new TestHost(new HostOptions { DataPath = _data.Path, CachePath = _data.Path + "/cache" });

    public HeadlessHost Host => _test.Host;

    public string DataPath => _data.Path;

    /// <summary>Steps frames until <paramref name="done"/> holds; fails the test when the bound runs out.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 20_000) => _test.StepUntil(done, maxFrames);

    public void Dispose()
    {
        _test.Dispose();
        _data.Dispose();
    }
}
