using ContentServer;

namespace Shell.Tests.Download;

/// <summary>A content server on 127.0.0.1 serving a temporary folder of made-up files; stopped at the end.</summary>
public sealed class ServedFiles : IDisposable
{
    readonly ContentServerHost _server = new();

    public ServedFiles()
    {
        Root = Path.Combine(Path.GetTempPath(), "served-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        BaseAddress = _server.Start(Root);
    }

    public string Root { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseAddress { get; }

    public ContentServerHost Server => _server;

    /// <summary>Writes a file of <paramref name="size"/> bytes that differ from file to file; returns its bytes.</summary>
    public byte[] Add(string path, int size)
    {
        var bytes = new byte[size];
        new Random(path.GetHashCode(StringComparison.Ordinal)).NextBytes(bytes);
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return bytes;
    }

    public string Url(string path) => BaseAddress + path;

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
