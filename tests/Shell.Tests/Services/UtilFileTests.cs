/*
 * Runs Util's digest, listing and writing helpers against real files. Each test works in its own
 * temporary directory with a GUID in its name, made in the constructor and deleted with all its
 * content afterwards, so runs cannot collide. The failure cases differ and are pinned one by one:
 * some throw, others log and return an empty text or null.
 */
using System.Text;
using Shell.Services;

namespace Shell.Tests.Services;

public sealed class UtilFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "util-files-" + Guid.NewGuid().ToString("N"));

    public UtilFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Empty text is hashed like any other, and the Chinese row would give another digest under a
    /// different encoding.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void md5_hashes_the_utf8_bytes_as_lower_case_hex(string text, string expected) => Assert.Equal(expected, Util.md5(text));

    [Fact]
    public void md5file_matches_the_digest_of_the_bytes_for_a_file_larger_than_its_buffer()
    {
        // This is 3,145,745 bytes, 17 over 3 MiB, so reading in blocks of a power of two ends in a
        // partly filled buffer. Hashing that whole buffer would give a wrong digest. The fixed
        // seed keeps the content the same in each run.
        var bytes = new byte[(3 << 20) + 17];
        new Random(7).NextBytes(bytes);
        var path = Path.Combine(_dir, "big.bin");
        File.WriteAllBytes(path, bytes);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)), Util.md5file(path));
    }

    [Fact]
    public void md5file_of_a_missing_file_throws_to_the_caller() =>
        Assert.Throws<FileNotFoundException>(() => Util.md5file(Path.Combine(_dir, "missing")));

    [Fact]
    public void md5file_leaves_the_file_closed()
    {
        var path = Path.Combine(_dir, "closed.txt");
        File.WriteAllText(path, "abc");
        Util.md5file(path);
        // Deleting an open file succeeds on Linux; an exclusive open fails while any stream still holds it.
        using var exclusive = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        Assert.True(exclusive.CanWrite);
    }

    [Fact]
    public void md5file_of_something_that_exists_but_cannot_be_read_logs_and_gives_an_empty_text()
    {
        // A directory exists but cannot be opened as a file, which makes the read fail without
        // changing permissions. Callers meet two outcomes: a missing file throws, while this
        // failure gives an empty text.
        var folder = Path.Combine(_dir, "a-folder");
        Directory.CreateDirectory(folder);
        using var log = new LogCapture();

        Assert.Equal("", Util.md5file(folder));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("md5file() fail, error:", StringComparison.Ordinal));
    }

    [Fact]
    public void GetAllFilesName_leaves_out_meta_dot_and_underscore_names_only()
    {
        // The names probe the edges of the filter: .meta counts only as the ending, so d.meta.bak
        // stays, and a name without an extension stays too.
        foreach (var name in new[] { "a.png", "b.meta", ".hidden", "_skip.png", "c.txt", "d.meta.bak", "e" })
            File.WriteAllText(Path.Combine(_dir, name), "x");
        Directory.CreateDirectory(Path.Combine(_dir, "sub"));
        File.WriteAllText(Path.Combine(_dir, "sub", "deep.png"), "x");

        var names = Util.GetAllFilesName(_dir)!;

        // The names are sorted because the file system promises no order. Neither the folder sub
        // nor the file inside it is listed.
        Assert.Equal(new[] { "a.png", "c.txt", "d.meta.bak", "e" }, names.Order());
    }

    [Fact]
    public void GetAllFilesName_of_a_missing_directory_logs_and_gives_none()
    {
        using var log = new LogCapture();
        var missing = Path.Combine(_dir, "nope");
        // The result is null, not an empty list, so callers must check it before looping.
        Assert.Null(Util.GetAllFilesName(missing));
        Assert.Contains("文件名:" + missing + "不存在！", log.Errors);
    }

    [Theory]
    [InlineData("icon.png", true)]
    [InlineData("icon.jpg", true)]
    [InlineData("icon.jpeg", false)]
    [InlineData("icon", false)]
    public void CheckIsHaveFilesName_accepts_png_and_jpg_only(string file, bool expected)
    {
        File.WriteAllText(Path.Combine(_dir, file), "x");
        // The name is passed without its extension; the method itself tries the accepted ones.
        Assert.Equal(expected, Util.CheckIsHaveFilesName(_dir, "icon"));
    }

    [Fact]
    public void WriteBytes_creates_missing_directories_and_replaces_the_file()
    {
        var path = Path.Combine(_dir, "x", "y", "f.bin");
        Util.WriteBytes(path, Encoding.UTF8.GetBytes("long content"));
        // The second write is shorter, 2 bytes over 12, so a file that was not cut to length would
        // keep 10 old bytes.
        Util.WriteBytes(path, [1, 2]);
        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(path));
    }
}
