using System.IO.Compression;

namespace ContentBuilder;

/// <summary>
/// Packs staged files into a zip archive with stable bytes: entries sorted by path, one fixed time
/// stamp, so the same files always give the same archive and the same meta digest.
/// </summary>
internal static class PackageZip
{
    static readonly DateTimeOffset StableTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The archive of <paramref name="files"/> (entry path → file on disk).</summary>
    public static byte[] Pack(IEnumerable<(string EntryPath, string File)> files)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entryPath, file) in files.OrderBy(f => f.EntryPath, StringComparer.Ordinal))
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

    /// <summary>The meta file of an archive: "md5|size".</summary>
    public static string Meta(byte[] archive) => Digest.Md5Hex(archive) + "|" + archive.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
