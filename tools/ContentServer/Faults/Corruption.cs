namespace ContentServer;

/// <summary>Flips the bytes a fault names, by their offset in the file, so ranged parts see the same damage.</summary>
internal static class Corruption
{
    public static void Apply(FaultRule fault, Span<byte> chunk, long fileOffset)
    {
        if (fault.CorruptEvery > 0) FlipEvery(fault.CorruptEvery, chunk, fileOffset);
        if (fault.CorruptOffsets is { } offsets) FlipOffsets(offsets, chunk, fileOffset);
    }

    private static void FlipEvery(long every, Span<byte> chunk, long fileOffset)
    {
        // The Nth byte of the file sits at offset N-1: the first flip is where (offset + 1) % N == 0.
        var first = (every - (fileOffset + 1) % every) % every;
        for (var index = first; index < chunk.Length; index += every) chunk[(int)index] ^= 0xFF;
    }

    private static void FlipOffsets(long[] offsets, Span<byte> chunk, long fileOffset)
    {
        foreach (var offset in offsets)
        {
            var index = offset - fileOffset;
            if (index >= 0 && index < chunk.Length) chunk[(int)index] ^= 0xFF;
        }
    }
}
