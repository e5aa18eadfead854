/*
 * Checks the journal analytics service from logging to delivery: line content and order, the
 * on/off switch, rotation, sending to a collector, and the size cap on unsent batches. The tests
 * build services through one helper that points them at the host's data directory, so two services
 * in one test share journal and outbox. Sending advances as the host is stepped, which is why
 * delivery tests wait on a condition or step a set number of frames. The collector is the host's
 * own test server, which can be told to fail.
 */
using ContentServer;
using Platform.Analytics;

namespace Platform.Tests.Analytics;

public sealed class JournalAnalyticsServiceTests : IDisposable
{
    readonly PlatformHost _host = new();
    /// <summary>
    /// Each service the helper creates is kept here so that Dispose can close it before the host,
    /// and with it the data directory and server, goes away.
    /// </summary>
    readonly List<JournalAnalyticsService> _services = [];

    public void Dispose()
    {
        foreach (var service in _services) service.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The defaults, 1 MiB of journal and 4 MiB of outbox, are far above what these tests write, so
    /// a limit matters only where a test passes a small one.
    /// </summary>
    JournalAnalyticsService Service(string collector = "", long maxJournalBytes = 1 << 20, long maxOutboxBytes = 4 << 20)
    {
        var service = new JournalAnalyticsService(new AnalyticsServiceOptions
        {
            DataPath = _host.DataPath,
            CollectorUrl = collector,
            MaxJournalBytes = maxJournalBytes,
            MaxOutboxBytes = maxOutboxBytes,
        });
        _services.Add(service);
        return service;
    }

    [Fact]
    public async Task Events_and_user_properties_are_journal_lines_with_their_parameters_in_order()
    {
        var service = Service();
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
        service.SetAnalyticsCollectionEnabled(true);
        // Taken before the first event as the lower bound for the line times; the upper bound
        // leaves a minute for a slow machine.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        service.LogEvent("map");
        service.LogEvent("unzip_finish", "time_spent", "12");
        service.LogEvent("download_start", [new("sub_app_id", "puzzle"), new("download_from", "https://x/"), new("pre_cache", "no"), new("a", "\u4F60\u597D \"q\"")]);
        service.SetUserProperty("level", "3");

        var lines = JournalLine.ReadAll(service.JournalPath);
        Assert.Equal(
            ["map()", "unzip_finish(time_spent=12)", "download_start(sub_app_id=puzzle,download_from=https://x/,pre_cache=no,a=\u4F60\u597D \"q\")", "level(value=3)"],
            lines.Select(l => l.Shape));
        Assert.Equal(["event", "event", "event", "user_property"], lines.Select(l => l.Kind));
        Assert.All(lines, l => Assert.InRange(l.Time, before, before + 60_000));
        Assert.Equal(Path.Combine(_host.DataPath, "analytics", "events.jsonl"), service.JournalPath);
    }

    [Fact]
    public void Nothing_is_recorded_while_collection_is_off()
    {
        var service = Service();

        service.LogEvent("map");
        service.SetUserProperty("level", "3");

        Assert.Empty(JournalLine.ReadAll(service.JournalPath));
    }

    /// <summary>
    /// 500 lines, each carrying a time, kind, name and parameter, far exceed two files of 4,000
    /// bytes, so the oldest events must be lost along the way. Each of the two files has to stay
    /// within the limit on its own.
    /// </summary>
    [Fact]
    public void The_journal_is_rotated_so_it_never_holds_more_than_twice_its_limit()
    {
        const long limit = 4_000;
        var service = Service(maxJournalBytes: limit);
        service.SetAnalyticsCollectionEnabled(true);

        for (var i = 0; i < 500; i++) service.LogEvent("event_" + i, "index", i.ToString());

        var previous = Path.Combine(Path.GetDirectoryName(service.JournalPath)!, "events.1.jsonl");
        Assert.InRange(new FileInfo(service.JournalPath).Length, 1, limit);
        Assert.InRange(new FileInfo(previous).Length, 1, limit);
        var kept = JournalLine.ReadAll(previous).Concat(JournalLine.ReadAll(service.JournalPath)).Select(l => l.Name).ToList();
        Assert.Equal("event_499", kept[^1]);
        // What survives must be an unbroken run ending at the last event. With 60 lines kept, the
        // expected names are event_440 to event_499, so a gap or a duplicate at the rotation fails
        // here.
        Assert.Equal(Enumerable.Range(500 - kept.Count, kept.Count).Select(i => "event_" + i), kept);
    }

    [Fact]
    public void Events_reach_the_collector_in_order()
    {
        var service = Service(_host.ServerAddress("collect"));
        service.SetAnalyticsCollectionEnabled(true);

        for (var i = 0; i < 5; i++) service.LogEvent("e" + i, "i", i.ToString());
        // Also waits for sending to finish, so that the comparison below does not run in the
        // middle of a request.
        _host.StepUntil(() => _host.Server.CollectedEvents.Count == 5 && !service.IsSending);

        Assert.Equal(["e0", "e1", "e2", "e3", "e4"], _host.Server.CollectedEvents.Select(l => JournalLine.Parse(l).Name));
        // The collector must receive the journal's lines unchanged, character for character, and
        // not a rewritten form of the events.
        Assert.Equal(File.ReadAllLines(service.JournalPath), _host.Server.CollectedEvents);
    }

    [Fact]
    public void Batches_that_could_not_be_sent_stay_and_arrive_once_the_collector_is_back()
    {
        _host.Server.SetFault(FaultRule.CollectorDown);
        var service = Service(_host.ServerAddress("collect"));
        service.SetAnalyticsCollectionEnabled(true);
        service.LogEvent("first");
        // The second request shows that the failed batch was tried again, so the second event is
        // logged while a retry is already under way.
        _host.StepUntil(() => _host.Server.Requests.Count(r => r.Path == "/collect") >= 2);
        service.LogEvent("second");
        // 300 more frames with the collector still failing: nothing may be counted as collected in
        // that time.
        _host.Host.Step(60 * 5);
        Assert.Empty(_host.Server.CollectedEvents);

        _host.Server.ClearFaults();
        _host.StepUntil(() => _host.Server.CollectedEvents.Count == 2);

        Assert.Equal(["first", "second"], _host.Server.CollectedEvents.Select(l => JournalLine.Parse(l).Name));
    }

    [Fact]
    public void Unsent_batches_of_an_earlier_run_are_sent_by_the_next()
    {
        // This address is not the test server's, so the event stays in the outbox. Disposing the
        // service ends the earlier run before the next one opens the same data directory.
        var earlier = Service("http://127.0.0.1:9/collect");
        earlier.SetAnalyticsCollectionEnabled(true);
        earlier.LogEvent("from_earlier_run");
        earlier.Dispose();

        var next = Service(_host.ServerAddress("collect"));
        next.SetAnalyticsCollectionEnabled(true);
        _host.StepUntil(() => _host.Server.CollectedEvents.Count == 1);

        Assert.Equal("from_earlier_run", JournalLine.Parse(_host.Server.CollectedEvents[0]).Name);
    }

    /// <summary>
    /// Ten rounds of 20 events write 200 lines against a 3,000-byte outbox limit. The 180 frames
    /// after each round let the service turn the events into batches and try to send them.
    /// </summary>
    [Fact]
    public void A_collector_that_stays_down_cannot_fill_the_disk()
    {
        _host.Server.SetFault(FaultRule.CollectorDown);
        const long limit = 3_000;
        var service = Service(_host.ServerAddress("collect"), maxOutboxBytes: limit);
        service.SetAnalyticsCollectionEnabled(true);

        for (var round = 0; round < 10; round++)
        {
            for (var i = 0; i < 20; i++) service.LogEvent("round_" + round, "i", i.ToString());
            _host.Host.Step(60 * 3);
        }

        var outbox = Path.Combine(_host.DataPath, "analytics", "outbox");
        var batches = Directory.GetFiles(outbox, "batch-*.jsonl");
        // The sum may pass the limit by up to 2,000 bytes, so 5,000 is the most allowed. The lower
        // bound of 1 makes sure that unsent batches are still on disk.
        Assert.InRange(batches.Sum(b => new FileInfo(b).Length), 1, limit + 2_000);
        // An event of the last round must still be there, so the cap has to give up older batches
        // before the newest.
        Assert.Contains(batches.SelectMany(File.ReadAllLines), l => JournalLine.Parse(l).Name == "round_9");
    }
}
