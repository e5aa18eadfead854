/*
 * Checks that web requests can read local files and entries inside a zip archive through the same
 * calls as remote addresses. The constructor writes the same 300,000 bytes to a plain file and to
 * an archive entry. Each address is then read twice, once into memory and once through a receiver,
 * and both must agree on success or failure.
 */
using System.IO.Compression;
using Engine.Hosting;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class LocalReadTests : IDisposable
{
    readonly TestHost _env = new();
    readonly HeadlessHost _host;
    readonly byte[] _content = TestWebServer.Body(300_000);
    readonly string _plainFile;
    readonly string _archive;

    public LocalReadTests()
    {
        _host = _env.Host;
        _plainFile = _env.File("plain file.bin");
        File.WriteAllBytes(_plainFile, _content);
        _archive = _env.File("app.apk");
        // The entry stream closes first, then the archive at the end of the constructor, which
        // writes the directory that readers need to find the entry.
        using var zip = ZipFile.Open(_archive, ZipArchiveMode.Create);
        using (var entry = zip.CreateEntry("assets/config/data.bin").Open()) entry.Write(_content);
    }

    public void Dispose()
    {
        _env.Dispose();
    }

    public static TheoryData<string, bool> Addresses => new()
    {
        { "file://{plain}", true },
        { "file://{plain-escaped}", true },
        { "{plain}", true },
        { "jar:file://{archive}!/assets/config/data.bin", true },
        { "file://{folder}/missing.bin", false },
        { "jar:file://{archive}!/assets/missing.bin", false },
        { "jar:file://{folder}/missing.apk!/assets/config/data.bin", false },
        { "relative/path.bin", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Local_addresses_read_whole_and_streamed_or_fail_as_connection_errors(string pattern, bool exists)
    {
        // The temporary paths are known only at run time, so the static rows hold placeholders.
        // The escaped form turns "plain file.bin" into "plain%20file.bin".
        var url = pattern.Replace("{plain-escaped}", _plainFile.Replace(" ", "%20")).Replace("{plain}", _plainFile).Replace("{archive}", _archive).Replace("{folder}", _env.Root);
        using var whole = WebRequest.Get(url).Send();
        // The buffer is smaller than the content, so a streamed read takes at least 30 blocks.
        var receiver = new RecordingReceiver(new byte[10_000], new MemoryStream());
        using var streamed = WebRequest.Get(url);
        streamed.Receiver = receiver;
        streamed.Send();
        Assert.True(_host.StepUntil(() => whole.IsDone && streamed.IsDone));

        if (!exists)
        {
            Assert.True(whole.IsConnectionError);
            Assert.False(string.IsNullOrEmpty(whole.Error));
            Assert.True(streamed.IsConnectionError);
            Assert.Equal(0, receiver.Completions);
            return;
        }
        Assert.Equal(WebResult.Success, whole.Result);
        Assert.Equal(_content, whole.Bytes);
        Assert.Equal(WebResult.Success, streamed.Result);
        // For the archive entry too, the announced length is the unpacked size, 300,000.
        Assert.Equal(_content.Length, receiver.AnnouncedLength);
        Assert.Equal(1, receiver.Completions);
    }
}
