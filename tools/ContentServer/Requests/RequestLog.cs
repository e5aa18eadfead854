namespace ContentServer;

/// <summary>Every request the server answered, in arrival order; entries are filled in as the answer goes out.</summary>
internal sealed class RequestLog
{
    /// <summary>A request in progress. Updated before each write, so a client never sees more than the log shows.</summary>
    internal sealed class Entry(RequestLog log, RequestRecord initial)
    {
        private RequestRecord _record = initial;

        // Read only under the log's lock.
        public RequestRecord Record => _record;

        public void SetStatus(int status) => Update(record => record with { Status = status });

        public void SetState(RequestState state) => Update(record => record with { State = state });

        /// <summary>Marks the answer done, unless a fault already cut it.</summary>
        public void Complete() =>
            Update(record => record.State == RequestState.Aborted ? record : record with { State = RequestState.Completed });

        public void AddSent(long bytes) => Update(record => record with { BytesSent = record.BytesSent + bytes });

        private void Update(Func<RequestRecord, RequestRecord> change)
        {
            lock (log._lock) _record = change(_record);
        }
    }

    private readonly Lock _lock = new();
    private readonly List<Entry> _entries = [];

    public Entry Begin(string method, string path, string query, string? range)
    {
        var entry = new Entry(this, new RequestRecord(method, path, query, range, 0, 0, RequestState.Started));
        lock (_lock) _entries.Add(entry);
        return entry;
    }

    public IReadOnlyList<RequestRecord> Snapshot()
    {
        lock (_lock) return _entries.Select(entry => entry.Record).ToArray();
    }

    public void Clear()
    {
        lock (_lock) _entries.Clear();
    }
}
