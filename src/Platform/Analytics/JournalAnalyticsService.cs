using Engine.App;

namespace Platform.Analytics;

/// <summary>
/// The analytics service of this machine: events and user properties go to the journal
/// "analytics/events.jsonl" of the data directory and, when a collector is configured, out to it in
/// batches. A batch that could not be sent stays on disk and goes out later, in order.
/// </summary>
public sealed class JournalAnalyticsService : IAnalyticsService, IDisposable
{
    readonly Lock _gate = new();
    readonly AnalyticsServiceOptions _options;
    readonly string _folder;
    readonly EventJournal _journal;
    readonly EventOutbox? _outbox;
    readonly Uri? _collector;
    bool _collecting;

    readonly Queue<UnwrittenLine> _unwritten = new();
    long _unwrittenBytes;
    int _droppedUnwritten;
    bool _writeFailed;
    bool _outboxFailed;

    // Only valid while a batch is on its way.
    Task<UplinkResult>? _sending;
    string? _sendingBatch;

    double _nextSeal;
    double _nextSend;
    double _retryDelay;

    public JournalAnalyticsService(AnalyticsServiceOptions options)
    {
        _options = options;
        _folder = Path.Combine(options.DataPath, "analytics");
        _journal = new EventJournal(_folder, options.MaxJournalBytes);
        _collector = CollectorAddress(options.CollectorUrl);
        if (_collector is not null) _outbox = new EventOutbox(Path.Combine(_folder, "outbox"), options.MaxOutboxBytes);
        CrashReporter = new CrashReporter(Write);
    }

    public CrashReporter CrashReporter { get; }

    ICrashReporter IAnalyticsService.CrashReporter => CrashReporter;

    /// <summary>The journal file every recorded line goes to.</summary>
    public string JournalPath => _journal.FilePath;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(CheckFolder);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collecting = enabled;
        if (enabled) AnalyticsPump.Serve(this);
    }

    public void LogEvent(string name) => Record(EventLine.Event, name, []);

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Record(EventLine.Event, name, [new AnalyticsParameter(parameterName, parameterValue)]);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Record(EventLine.Event, name, parameters);

    public void SetUserProperty(string name, string property) =>
        Record(EventLine.UserProperty, name, [new AnalyticsParameter("value", property)]);

    /// <summary>Seals due batches and sends the oldest one; called once per frame with the unscaled time.</summary>
    public void Pump(double now)
    {
        lock (_gate)
        {
            if (_unwritten.Count > 0) WriteWaiting();
            if (_outbox is null) return;
            try
            {
                PumpOutbox(_outbox, now);
                _outboxFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_outboxFailed) Log.Warning("Analytics: the outbox cannot be written (" + e.Message + "); batches wait");
                _outboxFailed = true;
            }
        }
    }

    void PumpOutbox(EventOutbox outbox, double now)
    {
        if (_sending is { IsCompleted: true }) FinishSend(now);
        if (outbox.PendingLines >= _options.MaxBatchEvents || (outbox.PendingLines > 0 && now >= _nextSeal))
        {
            outbox.SealPending();
            _nextSeal = now + _options.BatchSeconds;
        }
        if (_sending is not null) return;
        if (now < _nextSend || !outbox.HasBatches || outbox.OldestBatch() is not { } batch) return;
        if (batch.Lines.Length == 0)
        {
            outbox.Remove(batch.Path);
            return;
        }
        _sendingBatch = batch.Path;
        _sending = CollectorUplink.SendAsync(_collector!, batch.Lines);
    }

    /// <summary>
    /// Waits a moment for a batch on its way and settles it, so a batch the collector took is not
    /// kept and sent again by the next run. Called when the app stops.
    /// </summary>
    public void FinishInFlight(TimeSpan wait)
    {
        Task<UplinkResult>? sending;
        lock (_gate) sending = _sending;
        if (sending is null) return;
        try { sending.Wait(wait); }
        catch (AggregateException) { }
        lock (_gate)
            if (_sending is { IsCompleted: true }) FinishSend(_nextSend);
    }

    /// <summary>Lines not yet written because the disk refused them.</summary>
    public int UnwrittenCount
    {
        get
        {
            lock (_gate) return _unwritten.Count;
        }
    }

    /// <summary>True while a batch is on its way to the collector.</summary>
    public bool IsSending => _sending is not null;

    public void Dispose() => CrashReporter.ReportUncaughtExceptionsAsFatal = false;

    void Record(string kind, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!_collecting) return;
        AnalyticsPump.Serve(this);
        var line = EventSize.Fit(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), kind, name, parameters, _options.MaxEventBytes);
        if (line is not null) Write(line);
    }

    // Crash reports arrive here from any thread. A line that cannot be written now (a full disk)
    // waits in memory, within the journal's own limit, and goes out with the next write that works:
    // the caller never sees the failure.
    void Write(string line)
    {
        lock (_gate)
        {
            _unwritten.Enqueue(new UnwrittenLine(line));
            _unwrittenBytes += line.Length;
            while (_unwrittenBytes > _options.MaxJournalBytes && _unwritten.Count > 1)
            {
                _unwrittenBytes -= _unwritten.Dequeue().Line.Length;
                _droppedUnwritten++;
            }
            WriteWaiting();
        }
    }

    void WriteWaiting()
    {
        try
        {
            while (_unwritten.TryPeek(out var waiting))
            {
                if (!waiting.InJournal)
                {
                    _journal.Append(waiting.Line);
                    waiting.InJournal = true;
                }
                _outbox?.Append(waiting.Line);
                _unwritten.Dequeue();
                _unwrittenBytes -= waiting.Line.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailed) return;
            _writeFailed = true;
            Log.Warning("Analytics: the journal cannot be written (" + e.Message + "); events wait in memory until it can");
            return;
        }
        if (!_writeFailed) return;
        _writeFailed = false;
        Log.Info("Analytics: the journal is written again" +
                 (_droppedUnwritten > 0 ? "; " + _droppedUnwritten + " events that did not fit in memory were dropped" : ""));
        _droppedUnwritten = 0;
    }

    /// <summary>A line on its way to the journal and the outbox; it may have reached the first only.</summary>
    sealed class UnwrittenLine(string line)
    {
        public string Line { get; } = line;
        public bool InJournal { get; set; }
    }

    void FinishSend(double now)
    {
        var result = _sending!.IsCompletedSuccessfully ? _sending.Result : UplinkResult.Failed;
        var batch = _sendingBatch!;
        _sending = null;
        _sendingBatch = null;
        switch (result)
        {
            case UplinkResult.Delivered:
                _outbox!.Remove(batch);
                _retryDelay = 0;
                _nextSend = now;
                break;
            case UplinkResult.Refused:
                Log.Error("Analytics: the collector refused batch " + Path.GetFileName(batch) + "; dropped");
                _outbox!.Remove(batch);
                break;
            default:
                _retryDelay = Math.Clamp(_retryDelay * 2, 1, _options.MaxRetrySeconds);
                _nextSend = now + _retryDelay;
                Log.Warning("Analytics: collector not reached, next try in " + _retryDelay + " s");
                break;
        }
    }

    DependencyStatus CheckFolder()
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var probe = Path.Combine(_folder, ".probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Analytics: the journal folder " + _folder + " is not writable: " + e.Message);
            return DependencyStatus.UnavailableOther;
        }
    }

    static Uri? CollectorAddress(string url)
    {
        if (url.Length == 0) return null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return uri;
        Log.Error("Analytics: collector address '" + url + "' is not an http address; events stay in the journal");
        return null;
    }
}
