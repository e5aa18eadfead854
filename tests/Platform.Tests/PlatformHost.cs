using ContentServer;
using Engine.App;
using Engine.Hosting;

namespace Platform.Tests;

/// <summary>A headless host on fresh data, cache and package directories, with a content server on demand.</summary>
public sealed class PlatformHost : IDisposable
{
    ContentServerHost? _server;

    public PlatformHost(RuntimePlatform platform = RuntimePlatform.Android)
    {
        Root = Path.Combine(Path.GetTempPath(), "platform-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ServerRoot);
        Host = new HeadlessHost(new HostOptions
        {
            Platform = platform,
            DataPath = Path.Combine(Root, "data"),
            CachePath = Path.Combine(Root, "cache"),
            PackagePath = Path.Combine(Root, "package"),
        });
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public string DataPath => AppInfo.DataPath;
    public string ServerRoot => Path.Combine(Root, "server");

    /// <summary>The content server on 127.0.0.1, started on first use.</summary>
    public ContentServerHost Server
    {
        get
        {
            if (_server is not null) return _server;
            _server = new ContentServerHost();
            _server.Start(ServerRoot);
            return _server;
        }
    }

    public string ServerAddress(string path) => Server.BaseAddress + path;

    /// <summary>Steps frames until the condition holds; fails the test when the bound runs out.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 20_000) =>
        Assert.True(Host.StepUntil(done, maxFrames), "the condition did not hold within the frame bound");

    public void Dispose()
    {
        _server?.Dispose();
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
