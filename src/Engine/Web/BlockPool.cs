namespace Engine.Web;

/// <summary>
/// The body blocks of streamed transfers, kept for reuse by the whole process. Unlike the shared
/// array pool it keeps no per-thread caches, so blocks rented on pool threads and given back on the
/// main thread are the same few blocks transfer after transfer instead of a growing set.
/// </summary>
internal static class BlockPool
{
    /// <summary>Blocks kept between transfers: one transfer's worth; more in flight are left to the collector.</summary>
    const int Kept = BlockChannel.DefaultCapacity;

    static readonly Stack<byte[]> Free = new();

    public static byte[] Rent(int size)
    {
        lock (Free)
            if (Free.TryPop(out var block) && block.Length == size) return block;
        return GC.AllocateUninitializedArray<byte>(size);
    }

    public static void Return(byte[] block)
    {
        lock (Free)
            if (Free.Count < Kept) Free.Push(block);
    }
}
