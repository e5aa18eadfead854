/*
 * Checks that content bundles whose bytes are broken are turned away quietly, and that one broken
 * asset doesn't spoil the rest of its bundle. Damage builds whole-file faults from the shared Good
 * bytes or from small hand-made zips, and FromBytes must answer them with null. The other two
 * tests break a single entry, so the bundle opens and the fault shows up at LoadAsset, as null
 * plus a logged error. Loaded bundles are kept in a process-wide list, so Dispose unloads them
 * before it lets go of the host.
 */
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
    /// <summary>
    /// Shared by the theory cases and tests of this class, so it must stay unchanged: code that
    /// flips bytes clones it first, and the range slices in Damage copy as well.
    /// </summary>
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
        // Bundles other tests left loaded are the process's; these bytes must add none.
        var before = ContentBundle.Loaded.ToList();

        var bundle = ContentBundle.FromBytes(bytes);

        Assert.Null(bundle);
        Assert.Equal(before, ContentBundle.Loaded);
    }

    [Fact]
    public void A_damaged_asset_inside_a_whole_bundle_loads_as_nothing_with_an_error_and_the_rest_still_loads()
    {
        var bytes = (byte[])Good.Clone();
        // The stored PNG of "cover" is the first asset entry; flip a byte inside its pixel data.
        var at = IndexOf(bytes, "IDAT"u8.ToArray()) + 8;
        // XOR with 0xFF inverts all eight bits, so the byte is certain to differ whatever it held.
        // The chunk's length and the zip structure stay intact, which is why FromBytes is still
        // expected to give a bundle.
        bytes[at] ^= 0xFF;
        using var log = new LogCapture();

        var bundle = ContentBundle.FromBytes(bytes)!;

        Assert.Null(bundle.LoadAsset<Texture>("cover"));
        Assert.Contains(log.Errors, e => e.Contains("texture 'cover' is damaged"));
        Assert.NotNull(bundle.LoadAsset<TextAsset>("notes"));
    }

    [Theory]
    [InlineData(0xFFFFFFF0u)] // past the largest array
    [InlineData(0x7FFFFFC0u)] // just inside it, far past what the bundle holds
    public void An_asset_claiming_more_bytes_than_its_bundle_can_hold_loads_as_nothing_without_allocating_them(uint claimed)
    {
        // Two text entries: "notes" gets the false size, and "other" shows that its neighbour
        // still loads.
        var bytes = ClaimSize(new BundleWriter("big.pak3d").AddText("notes", "hi").AddText("other", "fine").ToBytes(), "notes", claimed);
        using var log = new LogCapture();
        var bundle = ContentBundle.FromBytes(bytes)!;
        // Taken after the bundle is open, so just the load below is measured. The counter covers
        // this thread and includes memory already collected, so a large buffer that was allocated
        // and dropped at once would still be seen.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var notes = bundle.LoadAsset<TextAsset>("notes");

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < UnpackLimit.Floor, "the claimed size was allocated");
        Assert.Null(notes);
        Assert.Contains(log.Errors, e => e.Contains("text 'notes' is damaged") && e.Contains("more than its bundle can hold"));
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("other")!.Text);
    }

    // Writes a false unpacked size into the central directory record of the asset's entry.
    static byte[] ClaimSize(byte[] bundle, string asset, uint size)
    {
        // The directory knows entries by file name, not by asset name, so the bundle's own header
        // is read first to translate one into the other.
        var header = BundleHeader.Parse(ReadEntry(bundle, BundleHeader.EntryName))!;
        var file = Encoding.UTF8.GetBytes(header.Assets.Single(a => a.Name == asset).File);
        var patched = (byte[])bundle.Clone();
        var records = "PK\u0001\u0002"u8;
        // Walks the directory records by their four-byte signature. Searching on from at + 4 steps
        // past the signature just found, otherwise the same record would match forever.
        for (var at = patched.AsSpan().IndexOf(records); at >= 0; at = NextFrom(patched, at + 4, records))
        {
            // In a zip directory record the unpacked size is at offset 24, the name length at 28,
            // and the name itself follows the 46 fixed bytes.
            var nameLength = BitConverter.ToUInt16(patched, at + 28);
            if (!patched.AsSpan(at + 46, nameLength).SequenceEqual(file)) continue;
            // Four bytes are overwritten in place, so no other offset in the zip moves. The size
            // in the entry's local header is left as it was.
            BitConverter.TryWriteBytes(patched.AsSpan(at + 24, 4), size);
            return patched;
        }
        throw new InvalidOperationException("no directory record for " + asset);
    }

    /// <summary>
    /// The search in the slice counts from start, so start is added back: a hit at 6 in a slice
    /// from 104 gives 110. A miss stays -1, which ends the caller's loop.
    /// </summary>
    static int NextFrom(byte[] bytes, int start, ReadOnlySpan<byte> needle) =>
        bytes.AsSpan(start).IndexOf(needle) is var i and >= 0 ? start + i : -1;

    static byte[] ReadEntry(byte[] zip, string name)
    {
        using var archive = new ZipArchive(new MemoryStream(zip));
        using var entry = archive.GetEntry(name)!.Open();
        using var bytes = new MemoryStream();
        entry.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>
    /// The names must match those in Damages. An unlisted name falls to the default case and gives
    /// the header that is not JSON.
    /// </summary>
    static byte[] Damage(string damage)
    {
        switch (damage)
        {
            case "empty": return [];
            case "text": return Encoding.UTF8.GetBytes("this is not a bundle");
            case "cut-in-half": return Good[..(Good.Length / 2)];
            // A zip's end record takes at least 22 bytes, so dropping 10 cuts into it while the
            // entries before it stay whole.
            case "cut-before-directory-end": return Good[..^10];
            case "header-byte-flipped":
                var flipped = (byte[])Good.Clone();
                flipped[IndexOf(flipped, "bundle.json"u8.ToArray()) + 20] ^= 0x55;
                return flipped;
            case "plain-zip-without-header": return Zip(("readme.txt", "hi"u8.ToArray()));
            case "header-names-missing-entry":
                return Zip(("bundle.json", """{ "format": 1, "name": "x.pak3d", "dependencies": [], "assets": [ { "name": "a", "kind": "text", "file": "assets/0000.txt" } ] }"""u8.ToArray()));
            case "newer-format":
                // Format 2 with an empty asset list leaves the format number as the reason to
                // refuse it, with no missing entry to blame.
                return Zip(("bundle.json", """{ "format": 2, "name": "x.pak3d", "dependencies": [], "assets": [] }"""u8.ToArray()));
            default:
                return Zip(("bundle.json", "{ not json"u8.ToArray()));
        }
    }

    static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var output = new MemoryStream();
        // The archive writes its directory when disposed, so this block must close before ToArray.
        // leaveOpen keeps the memory stream usable afterwards, and each entry's stream is closed
        // before the next entry is created.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
                using (var stream = zip.CreateEntry(name).Open()) stream.Write(data);
        return output.ToArray();
    }

    static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
