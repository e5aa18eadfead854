/*
 * Builds a folder of known files, starts a ContentServerHost on it and removes both on Dispose.
 * Tests use Address for request URLs, Host for faults and logs, and Root or Folder to reach the
 * files on disk.
 */
using ContentServer;

namespace Tools.Tests;

/// <summary>
/// A small server tree in a temporary folder, served on 127.0.0.1 for one test. A secret file sits
/// beside the root, outside it, so that escapes can be caught.
/// </summary>
public sealed class ServedTree : IDisposable
{
    public const string FilePath = "android/test/3/mainapp.zip";
    public const string SecretText = "outside the root";
    /// <summary>
    /// The cast keeps the low 8 bits: index 9 gives 286, stored as 30. The pattern repeats only
    /// after 256 bytes, so a slightly shifted slice is noticed.
    /// </summary>
    public static readonly byte[] FileBytes = Enumerable.Range(0, 1000).Select(index => (byte)(index * 31 + 7)).ToArray();

    private readonly string _folder = Directory.CreateTempSubdirectory("content-server-").FullName;

    public ServedTree(ContentServerOptions? options = null)
    {
        // Root must be set before the first Write, which builds its paths from it.
        Root = Path.Combine(_folder, "root");
        Write(FilePath, FileBytes);
        Write("ios/test/3/mainapp.zip", FileBytes);
        Write("android/test/3/empty.bin", []);
        Write("android/test/3/sub/file.txt", "inside"u8.ToArray());
        File.WriteAllText(Path.Combine(_folder, "secret.txt"), SecretText);

        Host = new ContentServerHost(options);
        BaseAddress = Host.Start(Root);
    }

    public string Root { get; }

    public ContentServerHost Host { get; }

    public string BaseAddress { get; }

    public string Folder => _folder;

    public Uri Address(string relative) => new(new Uri(BaseAddress), relative);

    public void Dispose()
    {
        // The host goes first, so it no longer serves files from the folder being deleted.
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
