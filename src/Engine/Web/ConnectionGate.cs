namespace Engine.Web;

/// <summary>
/// A limit on how many requests of a group are connected at once. A request sent through the gate
/// waits on its own worker for a free place and gives it back on that worker the moment its transfer
/// ends, so the next waiting request connects at once instead of at the next frame.
/// </summary>
public sealed class ConnectionGate
{
    readonly SemaphoreSlim _free;

    public ConnectionGate(int places)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(places, 1);
        Places = places;
        _free = new SemaphoreSlim(places, places);
    }

    /// <summary>Most requests connected at once.</summary>
    public int Places { get; }

    /// <summary>Requests connected now.</summary>
    public int InUse => Places - _free.CurrentCount;

    internal Task EnterAsync(CancellationToken cancel) => _free.WaitAsync(cancel);

    internal void Leave() => _free.Release();
}
