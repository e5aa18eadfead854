using ContentServer;
using Engine.App;
using Engine.Hosting;

namespace Platform.Tests;

/// <summary>A headless host on fresh data, cache and package directories, with a content server on demand.</summary>
public sealed class PlatformHost : IDisposable
{
    readonly TestHost _test;
    ServedFiles? _served;

    public PlatformHost(RuntimePlatform platform = RuntimePlatform.Android)
    {
        _test = new TestHost(new HostOptions { Platform = platform });
        Directory.CreateDirectory(ServerRoot);
    }

    public string Root => _test.Root;
    public HeadlessHost Host => _test.Host;
    public string DataPath => AppInfo.DataPath;
    public string ServerRoot => Path.Combine(Root, "server");

    /// <summary>The content server on 127.0.0.1, started on first use.</summary>
    public ContentServerHost Server => (_served ??= new ServedFiles(ServerRoot)).Server;

    public string ServerAddress(string path) => Server.BaseAddress + path;

    /// <summary>Steps frames until the condition holds; fails the test when the bound runs out.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 20_000) => _test.StepUntil(done, maxFrames);

    public void Dispose()
    {
        _served?.Dispose();
        _test.Dispose();
    }
}
