/*
 * Gives a test its own engine host and world, stepped by hand, under a folder whose random name
 * keeps tests that run side by side out of each other's files.
 */
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A headless host on a fresh temporary data directory, removed afterwards.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(HostOptions? options = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        // A path the caller gave wins; a missing one falls under Root, and only Root is deleted at
        // the end.
        var opts = (options ?? new HostOptions()) with
        {
            DataPath = options?.DataPath ?? Path.Combine(Root, "data"),
            CachePath = options?.CachePath ?? Path.Combine(Root, "cache"),
            PackagePath = options?.PackagePath ?? Path.Combine(Root, "package"),
        };
        Host = new HeadlessHost(opts);
    }

    public string Root { get; }

    /// <summary>A path below the host's temporary folder.</summary>
    public string File(string name) => Path.Combine(Root, name);
    public HeadlessHost Host { get; }
    public Engine.Core.World World => Host.World;

    public void Step(int frames = 1, float secondsPerFrame = HeadlessHost.DefaultSecondsPerFrame) => Host.Step(frames, secondsPerFrame);

    public void Dispose()
    {
        Host.Dispose();
        // A folder that is missing or still in use raises IOException, which must not fail the
        // test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
