/*
 * Pins how a line of a file list is parsed, which relative paths may resolve below a folder, and
 * when a downloaded body counts as a file list. The parser tests tell a silent skip from a
 * reported one by the errors a LogCapture holds, so the capture must be open before the call.
 */
using Shell.Update;

namespace Shell.Tests.Update;

public sealed class FileListTests
{
    /// <summary>
    /// The digest ends at the second separator and is then trimmed, which also drops the carriage
    /// return of a CRLF line. Its length is not checked here: "0123" parses, while IsUsable refuses
    /// the same digest.
    /// </summary>
    [Theory]
    [InlineData("mainapp/a.pak3d|0123", "mainapp/a.pak3d", "0123")]
    [InlineData("mainapp/a.pak3d|0123\r", "mainapp/a.pak3d", "0123")]
    [InlineData("mainapp/a.pak3d| 0123 |size|more", "mainapp/a.pak3d", "0123")]
    [InlineData("mainapp/a.pak3d|", "mainapp/a.pak3d", "")]
    public void A_line_gives_its_path_and_trimmed_digest(string line, string path, string digest)
    {
        Assert.True(FileList.TryParse(line, "", out var entry));
        Assert.Equal(new FileListEntry(path, digest), entry);
    }

    /// <summary>
    /// "ab" has no separator either, yet it logs nothing: a line this short counts as blank, unlike
    /// "mainapp/no-separator" below.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ab")]
    [InlineData("\r")]
    public void Blank_lines_are_skipped_without_an_error(string line)
    {
        using var log = new LogCapture();
        Assert.False(FileList.TryParse(line, "", out _));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("mainapp/no-separator")]
    [InlineData("../outside.txt|0123")]
    [InlineData("mainapp/../../outside.txt|0123")]
    [InlineData("/etc/passwd|0123")]
    [InlineData("C:/windows/x|0123")]
    [InlineData("mainapp\\..\\..\\x|0123")]
    [InlineData("./mainapp/x|0123")]
    public void Lines_without_separator_or_leaving_the_data_directory_are_skipped_with_an_error(string line)
    {
        using var log = new LogCapture();
        Assert.False(FileList.TryParse(line, "", out _));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// "../dataBarbell/x" resolves to /dataBarbell/x, which begins with the text "/data", so a bare
    /// prefix comparison would accept it. "/data/x" is refused for being rooted, even though it
    /// points inside the folder.
    /// </summary>
    [Theory]
    [InlineData("/data", "mainapp/x.pak3d", true)]
    [InlineData("/data", "../dataBarbell/x", false)]
    [InlineData("/data", "mainapp/../../data2/x", false)]
    [InlineData("/data", "/data/x", false)]
    [InlineData("/data", "mainapp/", true)]
    public void Inside_refuses_every_path_that_leaves_the_folder(string folder, string relative, bool inside)
    {
        Assert.Equal(inside, ContentPaths.Inside(folder, relative) is not null);
    }

    /// <summary>
    /// Blank bodies pass as empty lists. Otherwise one good line is enough, even after a line of
    /// HTML, and its digest must be empty or 32 hex digits in either case.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("\n\r\n", true)]
    [InlineData("mainapp/a.bin|0123456789abcdef0123456789abcdef\n", true)]
    [InlineData("mainapp/a.bin|0123456789ABCDEF0123456789ABCDEF\r\n", true)]
    [InlineData("mainapp/a.bin|\n", true)]
    [InlineData("<html>\n<body>oops</body>\n</html>\n", false)]
    [InlineData("<p>a|b</p>\n", false)]
    [InlineData("../a.bin|0123456789abcdef0123456789abcdef\n", false)]
    [InlineData("mainapp/a.bin|0123\n", false)]
    [InlineData("<html>\nmainapp/a.bin|0123456789abcdef0123456789abcdef\n", true)]
    public void A_body_with_lines_is_a_file_list_only_with_one_valid_path_and_digest_line(string body, bool usable) =>
        Assert.Equal(usable, FileList.IsUsable(body));
}
