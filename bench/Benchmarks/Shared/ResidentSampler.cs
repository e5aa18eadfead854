namespace Benchmarks.Shared;

/// <summary>
/// Samples the process's resident memory every 10 ms on a thread of its own, so the peak it reports
/// is the peak and not whatever a coarser poll happened to see.
/// </summary>
internal sealed class ResidentSampler : IDisposable
{
    readonly Thread _thread;
    volatile bool _stop;
    long _peak;

    public ResidentSampler()
    {
        Baseline = Environment.WorkingSet;
        _peak = Baseline;
        _thread = new Thread(Sample) { IsBackground = true, Name = "resident sampler" };
        _thread.Start();
    }

    /// <summary>Resident bytes when sampling began.</summary>
    public long Baseline { get; }

    /// <summary>The highest resident size seen so far.</summary>
    public long Peak => Interlocked.Read(ref _peak);

    /// <summary>Takes a sample now as well (callers sample once per frame).</summary>
    public void SampleNow()
    {
        var now = Environment.WorkingSet;
        long seen;
        while (now > (seen = Interlocked.Read(ref _peak)) && Interlocked.CompareExchange(ref _peak, now, seen) != seen) { }
    }

    void Sample()
    {
        while (!_stop)
        {
            SampleNow();
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        SampleNow();
    }
}
