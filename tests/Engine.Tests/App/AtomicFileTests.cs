/*
 * Runs the atomic file writer against a temporary folder unique to each test: one test overwrites
 * a file, the other throws from the write callback, and both then look at what is left on disk.
 * The folder is not made here; the writer has to create it, and Dispose removes it with its
 * contents.
 */
using Engine.App;

namespace Engine.Tests.App;

public sealed class AtomicFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_write_creates_the_folder_replaces_the_file_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(_dir, "a", "b.txt");
        AtomicFile.WriteText(path, "a longer first text");
        AtomicFile.WriteText(path, "\u4E2D\u6587");

        Assert.Equal("\u4E2D\u6587", File.ReadAllText(path));
        // Two characters of three UTF-8 bytes each make 6, so neither a byte order mark nor a rest
        // of the longer first text is in the file.
        Assert.Equal(6, new FileInfo(path).Length);
        Assert.Equal(["b.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_old_file_and_removes_its_temporary_file()
    {
        var path = Path.Combine(_dir, "prefs.json");
        AtomicFile.WriteText(path, "old");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            // Bytes reach the stream before the exception, so a writer working directly on the
            // target would have spoiled "old".
            stream.Write("new, half"u8);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TemporaryEnding));
    }
}
