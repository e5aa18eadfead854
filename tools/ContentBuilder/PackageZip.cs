using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;

namespace ContentBuilder;

/// <summary>
/// Packs staged files into zip archives with stable bytes: entries sorted by path, one fixed time
/// stamp, so the same files always give the same archive and the same meta digest. An entry that
/// several archives of one build hold (a package's and the server's) is compressed once.
/// </summary>
internal sealed class PackageZip
{
    readonly ConcurrentDictionary<(string EntryPath, string File), Lazy<(ArraySegment<byte> Local, ArraySegment<byte> Central)?>> _entries = new();

    static readonly DateTimeOffset StableTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    const uint EndSignature = 0x06054b50;
    const int EndLength = 22;
    const int LocalOffsetField = 42;

    /// <summary>
    /// The archive of <paramref name="files"/> (entry path → file on disk). The entries are packed
    /// side by side, each as an archive of its own, then joined: their local parts one after another,
    /// their central records with the offsets moved, the bytes one archive of them all would have.
    /// </summary>
    public byte[] Pack(IEnumerable<(string EntryPath, string File)> files)
    {
        var sorted = files.OrderBy(f => f.EntryPath, StringComparer.Ordinal).ToList();
        var parts = sorted.AsParallel().AsOrdered().Select(f => _entries.GetOrAdd(f, entry => new(() => Split(PackInOne([entry])))).Value).ToList();
        return Join(parts) ?? PackInOne(sorted);
    }

    /// <summary>The meta file of an archive: "md5|size".</summary>
    public static string Meta(byte[] archive) => Digest.Md5Hex(archive) + "|" + archive.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The archive written entry after entry, as one archive.</summary>
    internal static byte[] PackInOne(IEnumerable<(string EntryPath, string File)> files)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entryPath, file) in files)
            {
                var entry = archive.CreateEntry(entryPath, CompressionLevel.Optimal);
                entry.LastWriteTime = StableTime;
                using var target = entry.Open();
                using var source = File.OpenRead(file);
                source.CopyTo(target);
            }
        }
        return memory.ToArray();
    }

    /// <summary>A one-entry archive as its local part and its central record; null unless it has the plain layout (no zip64, no comment).</summary>
    static (ArraySegment<byte> Local, ArraySegment<byte> Central)? Split(byte[] archive)
    {
        if (archive.Length < EndLength) return null;
        var end = archive.AsSpan(archive.Length - EndLength);
        if (BinaryPrimitives.ReadUInt32LittleEndian(end) != EndSignature || BinaryPrimitives.ReadUInt16LittleEndian(end[10..]) != 1) return null;
        var size = BinaryPrimitives.ReadUInt32LittleEndian(end[12..]);
        var start = BinaryPrimitives.ReadUInt32LittleEndian(end[16..]);
        if (start + (long)size != archive.Length - EndLength || size <= LocalOffsetField + 4) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(archive.AsSpan((int)start + LocalOffsetField)) != 0) return null;
        return (new ArraySegment<byte>(archive, 0, (int)start), new ArraySegment<byte>(archive, (int)start, (int)size));
    }

    static byte[]? Join(IReadOnlyList<(ArraySegment<byte> Local, ArraySegment<byte> Central)?> parts)
    {
        if (parts.Count == 0 || parts.Count >= ushort.MaxValue || parts.Any(p => p is null)) return null;
        var whole = parts.Select(p => p!.Value).ToList();
        long localLength = whole.Sum(p => (long)p.Local.Count), centralLength = whole.Sum(p => (long)p.Central.Count);
        if (localLength + centralLength + EndLength > int.MaxValue || localLength >= uint.MaxValue) return null;

        var archive = new byte[localLength + centralLength + EndLength];
        var at = 0;
        foreach (var (local, _) in whole)
        {
            local.AsSpan().CopyTo(archive.AsSpan(at));
            at += local.Count;
        }
        var offset = 0u;
        foreach (var (local, central) in whole)
        {
            var record = archive.AsSpan(at, central.Count);
            central.AsSpan().CopyTo(record);
            BinaryPrimitives.WriteUInt32LittleEndian(record[LocalOffsetField..], offset);
            offset += (uint)local.Count;
            at += central.Count;
        }
        var end = archive.AsSpan(at);
        BinaryPrimitives.WriteUInt32LittleEndian(end, EndSignature);
        BinaryPrimitives.WriteUInt16LittleEndian(end[8..], (ushort)whole.Count);
        BinaryPrimitives.WriteUInt16LittleEndian(end[10..], (ushort)whole.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(end[12..], (uint)centralLength);
        BinaryPrimitives.WriteUInt32LittleEndian(end[16..], (uint)localLength);
        return archive;
    }
}
