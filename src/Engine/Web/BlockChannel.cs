namespace Engine.Web;

/// <summary>
/// Hands body blocks from a transfer's worker to the main thread. The worker may hold only a few
/// blocks at once (back-pressure), and blocks come from the process's block pool and go back to it,
/// so memory stays flat however large the body.
/// </summary>
internal sealed class BlockChannel(int blockSize, int capacity)
{
    public const int DefaultBlockSize = 256 * 1024;
    public const int DefaultCapacity = 32;

    readonly object _gate = new();
    readonly Queue<(byte[] Buffer, int Length)> _filled = new();
    readonly SemaphoreSlim _free = new(capacity);
    bool _closed;

    public int BlockSize { get; } = blockSize;

    /// <summary>Worker side: waits for a free block; null once the channel is closed.</summary>
    public async ValueTask<byte[]?> RentAsync(CancellationToken cancel)
    {
        await _free.WaitAsync(cancel).ConfigureAwait(false);
        lock (_gate)
            if (_closed) return null;
        return BlockPool.Rent(BlockSize);
    }

    /// <summary>Worker side: queues a filled block for the main thread.</summary>
    public void Publish(byte[] buffer, int length)
    {
        lock (_gate)
        {
            if (!_closed)
            {
                _filled.Enqueue((buffer, length));
                return;
            }
        }
        BlockPool.Return(buffer);
    }

    /// <summary>Worker side: gives back a block that was not filled.</summary>
    public void GiveBack(byte[] buffer)
    {
        BlockPool.Return(buffer);
        _free.Release();
    }

    /// <summary>How many blocks the worker may hold at once.</summary>
    public int Capacity { get; } = capacity;

    /// <summary>Main-thread side: how many filled blocks wait now.</summary>
    public int FilledCount
    {
        get
        {
            lock (_gate) return _filled.Count;
        }
    }

    /// <summary>Main-thread side: the oldest filled block, if any.</summary>
    public bool TryTake(out byte[] buffer, out int length)
    {
        lock (_gate)
        {
            if (_filled.TryDequeue(out var block))
            {
                (buffer, length) = block;
                return true;
            }
        }
        (buffer, length) = (null!, 0);
        return false;
    }

    /// <summary>Main-thread side: a taken block was delivered; the worker may fill another.</summary>
    public void Release(byte[] buffer) => GiveBack(buffer);

    /// <summary>Drops every queued block; later rents get nothing.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            while (_filled.TryDequeue(out var block)) BlockPool.Return(block.Buffer);
        }
        // Wakes a worker that waits for a free block, so it sees the channel closed.
        _free.Release();
    }
}
