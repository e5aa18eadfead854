using ContentServer;

namespace TestSupport;

/// <summary>The content server on 127.0.0.1 over a folder the test writes into.</summary>
public sealed class ServedFiles : IDisposable
{
    readonly ContentServerHost _server = new();
    readonly bool _ownsRoot;

    /// <summary>Serves <paramref name="root"/>, or a fresh temporary folder removed afterwards.</summary>
    public ServedFiles(string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "served-" + Guid.NewGuid().ToString("N"));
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
        if (!_ownsRoot) return;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
