using System.Buffers;
using System.IO.Compression;
using System.IO.Hashing;
using Engine.App;

namespace Shell.Update;

/// <summary>
/// One unpack worker: its own reader of the archive and one buffer for every entry it writes. An
/// entry that fits the buffer is inflated whole, hashed and written in one call; a larger one in
/// buffer-sized blocks into a file sized for it up front, so a full disk shows before its bytes go out.
/// </summary>
internal sealed class ArchiveEntryWriter : IDisposable
{
    /// <summary>Bytes inflated at a time: content entries mostly fit whole.</summary>
    internal const int BufferSize = 1 << 20;

    readonly string _archivePath;
    readonly ZipArchive _reader;
    readonly byte[] _buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
    readonly Crc32 _crc = new();

    public ArchiveEntryWriter(string archivePath)
    {
        _archivePath = archivePath;
        _reader = ZipFile.OpenRead(archivePath);
    }

    /// <summary>
    /// Writes entry <paramref name="index"/> of the central directory to its staged path. The bytes are
    /// counted and hashed as they are written: a flipped byte or an entry longer than its header says
    /// is a corrupt archive, never an installed file.
    /// </summary>
    public void Unpack(int index, PlannedEntry planned, CancellationToken cancel)
    {
        var entry = _reader.Entries[index];
        if (entry.FullName != planned.Entry.FullName) throw new InvalidDataException("the archive changed while it was unpacked: " + _archivePath);
        _crc.Reset();
        long written = 0;
        using var source = entry.Open();
        using var target = AtomicFile.CreateUnflushed(planned.Staged, entry.Length > BufferSize ? entry.Length : 0);
        while (true)
        {
            var read = source.ReadAtLeast(_buffer.AsSpan(0, BufferSize), BufferSize, throwOnEndOfStream: false);
            if (read == 0) break;
            cancel.ThrowIfCancellationRequested();
            if (written + read > entry.Length) throw new InvalidDataException("entry " + entry.FullName + " is longer than its header says");
            var block = _buffer.AsSpan(0, read);
            _crc.Append(block);
            RandomAccess.Write(target, block, written);
            written += read;
            if (read < BufferSize) break;
        }
        AtomicFile.StartFlush(target);
        if (written != entry.Length || _crc.GetCurrentHashAsUInt32() != entry.Crc32)
            throw new InvalidDataException("entry " + entry.FullName + " fails its CRC-32 check");
    }

    public void Dispose()
    {
        _reader.Dispose();
        ArrayPool<byte>.Shared.Return(_buffer);
    }
}
