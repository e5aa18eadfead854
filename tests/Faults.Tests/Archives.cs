using System.IO.Compression;

namespace Faults.Tests;

/// <summary>Damaged and hostile variants of a served package, each with a meta file that vouches for it.</summary>
public static class Archives
{
    /// <summary>The package's own entries, stored uncompressed, plus one more entry named <paramref name="name"/>.</summary>
    public static byte[] WithEntry(byte[] archive, string name, byte[] bytes, bool symbolicLink = false)
    {
        using var memory = new MemoryStream();
        using (var rebuilt = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entryName, entryBytes) in Entries(archive)) Add(rebuilt, entryName, entryBytes, link: false);
            Add(rebuilt, name, bytes, symbolicLink);
        }
        return memory.ToArray();
    }

    /// <summary>The first two thirds of the archive: its central directory is gone.</summary>
    public static byte[] Truncated(byte[] archive) => archive[..(archive.Length * 2 / 3)];

    /// <summary>The package rebuilt uncompressed with one byte inverted inside its largest entry's data.</summary>
    public static byte[] FlippedEntryByte(byte[] archive)
    {
        var entries = Entries(archive);
        var largest = entries.MaxBy(e => e.Bytes.Length)!;
        using var memory = new MemoryStream();
        using (var rebuilt = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries) Add(rebuilt, name, bytes, link: false);
        }
        var stored = memory.ToArray();
        var at = stored.AsSpan().IndexOf(largest.Bytes);
        if (at < 0) throw new InvalidOperationException("the entry is not stored as is");
        stored[at + largest.Bytes.Length / 2] ^= 0xFF;
        return stored;
    }

    static void Add(ZipArchive archive, string name, byte[] bytes, bool link)
    {
        var entry = archive.CreateEntry(name, CompressionLevel.NoCompression);
        // A Unix mode of "lrwxrwxrwx" in the upper half of the attributes, as zip tools store a link.
        if (link) entry.ExternalAttributes = 0xA1FF << 16;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    static List<(string Name, byte[] Bytes)> Entries(byte[] archive)
    {
        using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        return zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e =>
        {
            using var stream = e.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return (e.FullName, copy.ToArray());
        }).ToList();
    }
}
