/*
 * Sends hostile and plain request targets to a served tree and checks that only files below the
 * root are handed out. Targets go through TestHttp.RawGetAsync, which writes them to the socket
 * unchanged, because HttpClient would resolve the dot segments first.
 */
namespace Tools.Tests;

public sealed class PathEscapeTests : IDisposable
{
    private readonly ServedTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/android/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E%2Fsecret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/android%2F..%2F..%2Fsecret.txt")]
    [InlineData("/%252e%252e%252fsecret.txt")]
    [InlineData("/..\\secret.txt")]
    [InlineData("/%5c..%5csecret.txt")]
    [InlineData("/.%2e/secret.txt")]
    [InlineData("http://127.0.0.1/../secret.txt")]
    [InlineData("/android/test/3/sub")] // a folder is not a file
    [InlineData("/android//test/3/mainapp.zip")]
    [InlineData("/android/test/3/mainapp.zip%00")]
    public async Task Paths_that_leave_the_root_or_are_not_plain_are_refused(string target)
    {
        await AssertRefusedAsync(target);
    }

    [Fact]
    public async Task Absolute_paths_are_refused()
    {
        var secret = Path.Combine(_tree.Folder, "secret.txt");

        // On Unix the full path already starts with a slash, so this target starts with two. The
        // next has one, and the last escapes them all but the first.
        await AssertRefusedAsync("/" + secret);
        await AssertRefusedAsync(secret);
        await AssertRefusedAsync("/" + secret.Replace("/", "%2F"));
    }

    [Theory]
    [InlineData("/android/test/3/sub/file.txt")]
    [InlineData("/android%2Ftest%2F3%2Fsub%2Ffile.txt")] // an object store's escaped separator
    [InlineData("/android%2ftest/3/sub%2ffile.txt")]
    public async Task Plain_paths_and_escaped_separators_reach_the_file(string target)
    {
        var (status, answer) = await TestHttp.RawGetAsync(_tree.BaseAddress, target);

        Assert.Equal(200, status);
        // The blank line ends the headers, so this pins the body to exactly the file's text.
        Assert.EndsWith("\r\n\r\ninside", answer);
    }

    private async Task AssertRefusedAsync(string target)
    {
        var (status, answer) = await TestHttp.RawGetAsync(_tree.BaseAddress, target);

        // Either refusal will do, but the secret file really exists, so the text is checked as
        // well as the status.
        Assert.True(status is 400 or 404, $"{target} answered {status}");
        Assert.DoesNotContain(ServedTree.SecretText, answer);
    }
}
