namespace Engine.Web;

/// <summary>
/// Hands body blocks from a transfer's reading worker to their taker: the main thread, or the
/// transfer's own writer for a receiver that takes its blocks on the worker. The reader may hold
/// only a few blocks at once (back-pressure), and blocks come from the process's block pool and go
/// back to it, so memory stays flat however large the body.
/// </summary>
/// <param name="fillSize">Most bytes read into one block (the taker's largest block); the block size when 0.</param>
internal sealed class BlockChannel(int blockSize, int capacity, int fillSize = 0)
{
    public const int DefaultBlockSize = 256 * 1024;
    public const int DefaultCapacity = 32;

    readonly object _gate = new();
    readonly Queue<(byte[] Buffer, int Length)> _filled = new();
    readonly SemaphoreSlim _free = new(capacity);
    // One count per filled block, and one for the body's end or the close: what a waiting writer wakes for.
    readonly SemaphoreSlim _arrivals = new(0);
    bool _closed;
    volatile bool _bodyEnded;

    public int BlockSize { get; } = blockSize;

    /// <summary>Most bytes the reader puts in one block.</summary>
    public int FillSize { get; } = fillSize > 0 ? Math.Min(fillSize, blockSize) : blockSize;

    /// <summary>True once the reader said the body ended.</summary>
    public bool BodyEnded => _bodyEnded;

    /// <summary>Reader side: waits for a free block; null once the channel is closed.</summary>
    public async ValueTask<byte[]?> RentAsync(CancellationToken cancel)
    {
        await _free.WaitAsync(cancel).ConfigureAwait(false);
        lock (_gate)
            if (_closed) return null;
        return BlockPool.Rent(BlockSize);
    }

    /// <summary>Reader side: queues a filled block for its taker.</summary>
    public void Publish(byte[] buffer, int length)
    {
        lock (_gate)
        {
            if (!_closed)
            {
                _filled.Enqueue((buffer, length));
                _arrivals.Release();
                return;
            }
        }
        BlockPool.Return(buffer);
    }

    /// <summary>Reader side: the body ended; a writer takes what waits, then its wait says so.</summary>
    public void EndBody()
    {
        _bodyEnded = true;
        _arrivals.Release();
    }

    /// <summary>Writer side: waits for the next filled block; false once the body ended (or the channel closed) and nothing waits.</summary>
    public async ValueTask<bool> WaitFilledAsync(CancellationToken cancel)
    {
        await _arrivals.WaitAsync(cancel).ConfigureAwait(false);
        lock (_gate) return _filled.Count > 0;
    }

    /// <summary>Reader side: gives back a block that was not filled.</summary>
    public void GiveBack(byte[] buffer)
    {
        BlockPool.Return(buffer);
        _free.Release();
    }

    /// <summary>How many blocks the worker may hold at once.</summary>
    public int Capacity { get; } = capacity;

    /// <summary>Taker side: how many filled blocks wait now.</summary>
    public int FilledCount
    {
        get
        {
            lock (_gate) return _filled.Count;
        }
    }

    /// <summary>Taker side: the oldest filled block, if any.</summary>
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

    /// <summary>Taker side: a taken block was delivered; the reader may fill another.</summary>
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
        // Wakes a reader that waits for a free block, so it sees the channel closed, and a waiting writer.
        _free.Release();
        _arrivals.Release();
    }
}
