using System.IO.Compression;
using System.Text;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class DamagedBundleTests : IDisposable
{
    readonly TestHost _env = new();
    readonly HeadlessHost _host;
    static readonly byte[] Good = BundleFixtures.FullBundle().ToBytes();

    public DamagedBundleTests() =>
        _host = _env.Host;

    public void Dispose()
    {
        ContentBundle.UnloadAll(true);
        _env.Dispose();
    }

    public static TheoryData<string> Damages => new()
    {
        "empty", "text", "cut-in-half", "cut-before-directory-end", "header-byte-flipped",
        "plain-zip-without-header", "header-names-missing-entry", "newer-format", "header-not-json",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Bytes_that_are_not_a_whole_bundle_give_nothing_and_throw_nothing(string damage)
    {
        var bytes = Damage(damage);

        var bundle = ContentBundle.FromBytes(bytes);

        Assert.Null(bundle);
        Assert.Empty(ContentBundle.Loaded);
    }

    [Fact]
    public void A_damaged_asset_inside_a_whole_bundle_loads_as_nothing_with_an_error_and_the_rest_still_loads()
    {
        var bytes = (byte[])Good.Clone();
        // The stored PNG of "cover" is the first asset entry; flip a byte inside its pixel data.
        var at = IndexOf(bytes, "IDAT"u8.ToArray()) + 8;
        bytes[at] ^= 0xFF;
        using var log = new LogCapture();

        var bundle = ContentBundle.FromBytes(bytes)!;

        Assert.Null(bundle.LoadAsset<Texture>("cover"));
        Assert.Contains(log.Errors, e => e.Contains("texture 'cover' is damaged"));
        Assert.NotNull(bundle.LoadAsset<TextAsset>("notes"));
    }

    static byte[] Damage(string damage)
    {
        switch (damage)
        {
            case "empty": return [];
            case "text": return Encoding.UTF8.GetBytes("this is not a bundle");
            case "cut-in-half": return Good[..(Good.Length / 2)];
            case "cut-before-directory-end": return Good[..^10];
            case "header-byte-flipped":
                var flipped = (byte[])Good.Clone();
                flipped[IndexOf(flipped, "bundle.json"u8.ToArray()) + 20] ^= 0x55;
                return flipped;
            case "plain-zip-without-header": return Zip(("readme.txt", "hi"u8.ToArray()));
            case "header-names-missing-entry":
                return Zip(("bundle.json", """{ "format": 1, "name": "x.pak3d", "dependencies": [], "assets": [ { "name": "a", "kind": "text", "file": "assets/0000.txt" } ] }"""u8.ToArray()));
            case "newer-format":
                return Zip(("bundle.json", """{ "format": 2, "name": "x.pak3d", "dependencies": [], "assets": [] }"""u8.ToArray()));
            default:
                return Zip(("bundle.json", "{ not json"u8.ToArray()));
        }
    }

    static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
                using (var stream = zip.CreateEntry(name).Open()) stream.Write(data);
        return output.ToArray();
    }

    static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
