namespace Engine.Audio;

/// <summary>
/// A fixed ring of PCM bytes between one producer thread (a decoder) and the audio output on the
/// main thread. The producer waits while the ring is full; the main thread never waits.
/// </summary>
internal sealed class PcmRing(int capacity)
{
    readonly byte[] _buffer = new byte[capacity];
    readonly object _gate = new();
    int _start;
    int _count;

    public int Capacity => _buffer.Length;

    /// <summary>Bytes waiting to be played.</summary>
    public int Count
    {
        get
        {
            lock (_gate) return _count;
        }
    }

    /// <summary>Appends all of <paramref name="data"/>, waiting for room; throws when cancelled.</summary>
    public void Write(ReadOnlySpan<byte> data, CancellationToken cancel)
    {
        while (data.Length > 0)
        {
            lock (_gate)
            {
                while (_count == _buffer.Length)
                {
                    cancel.ThrowIfCancellationRequested();
                    // The timeout lets a cancelled producer notice without a wake-up.
                    Monitor.Wait(_gate, 50);
                }
                var end = (_start + _count) % _buffer.Length;
                var run = Math.Min(data.Length, Math.Min(_buffer.Length - _count, _buffer.Length - end));
                data[..run].CopyTo(_buffer.AsSpan(end));
                _count += run;
                data = data[run..];
            }
        }
    }

    /// <summary>Takes up to <paramref name="into"/>'s length of bytes; how many it took.</summary>
    public int Read(Span<byte> into) => Take(into, into.Length);

    /// <summary>Drops up to <paramref name="bytes"/> bytes, as if played; how many it dropped.</summary>
    public int Skip(int bytes) => Take([], bytes);

    int Take(Span<byte> into, int wanted)
    {
        lock (_gate)
        {
            var taken = Math.Min(wanted, _count);
            var first = Math.Min(taken, _buffer.Length - _start);
            if (!into.IsEmpty)
            {
                _buffer.AsSpan(_start, first).CopyTo(into);
                _buffer.AsSpan(0, taken - first).CopyTo(into[first..]);
            }
            _start = (_start + taken) % _buffer.Length;
            _count -= taken;
            if (taken > 0) Monitor.PulseAll(_gate);
            return taken;
        }
    }
}
