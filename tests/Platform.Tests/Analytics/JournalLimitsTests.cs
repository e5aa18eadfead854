/*
 * Checks how the analytics journal copes when writes fail for lack of space and when an event
 * exceeds its byte limit. Tests get a service from one helper, log events, then read the journal
 * back as parsed lines and look at the captured log. Order matters in the disk tests: the service
 * is made first to learn its journal path, the link to the full device goes in before the first
 * event, and deleting that link makes the path writable again.
 */
using Engine.App;
using Platform.Analytics;

namespace Platform.Tests.Analytics;

/// <summary>The journal where the disk or a caller pushes it: a full disk, a huge event.</summary>
public sealed class JournalLimitsTests : IDisposable
{
    readonly PlatformHost _host = new();
    readonly LogCapture _log = new();
    readonly List<JournalAnalyticsService> _services = [];

    public void Dispose()
    {
        foreach (var service in _services) service.Dispose();
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Defaults are 1 MiB for the journal (1 &lt;&lt; 20) and 64 KiB for one event (64 &lt;&lt;
    /// 10). The service is kept in the list so that Dispose closes it before the log and the host.
    /// </summary>
    JournalAnalyticsService Service(long maxJournalBytes = 1 << 20, int maxEventBytes = 64 << 10)
    {
        var service = new JournalAnalyticsService(new AnalyticsServiceOptions
        {
            DataPath = _host.DataPath,
            MaxJournalBytes = maxJournalBytes,
            MaxEventBytes = maxEventBytes,
        });
        service.SetAnalyticsCollectionEnabled(true);
        _services.Add(service);
        return service;
    }

    /// <summary>
    /// On Linux a write to /dev/full fails with a no-space error, so a link at the journal's path
    /// acts as a full disk. The journal must not exist yet, because a link cannot be created over
    /// an existing file.
    /// </summary>
    static void LinkToFullDevice(string journal)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(journal)!);
        File.CreateSymbolicLink(journal, "/dev/full");
    }

    [Fact]
    public void A_full_disk_never_reaches_the_caller_and_the_waiting_events_are_written_once_it_can()
    {
        var service = Service();
        LinkToFullDevice(service.JournalPath);

        service.LogEvent("first");
        service.LogEvent("second", "i", "2");
        service.SetUserProperty("level", "3");

        Assert.Equal(3, service.UnwrittenCount);
        Assert.Single(_log.Warnings, w => w.Contains("journal cannot be written"));

        // This removes the link, not the device, so the next write makes an ordinary file. The
        // third event then brings out the three waiting ones ahead of itself, in logging order.
        File.Delete(service.JournalPath);
        service.LogEvent("third");

        Assert.Equal(["first()", "second(i=2)", "level(value=3)", "third()"], JournalLine.ReadAll(service.JournalPath).Select(l => l.Shape));
        Assert.Equal(0, service.UnwrittenCount);
        Assert.Contains(_log.Infos, i => i.Contains("journal is written again"));
    }

    [Fact]
    public void Events_waiting_on_a_full_disk_are_written_by_the_frame_loop_without_a_new_event()
    {
        var service = Service();
        LinkToFullDevice(service.JournalPath);
        service.LogEvent("waiting");

        File.Delete(service.JournalPath);
        // No event is logged after the disk recovers, so the retry has to come from the frames
        // alone.
        _host.Host.Step(2);

        Assert.Equal(["waiting()"], JournalLine.ReadAll(service.JournalPath).Select(l => l.Shape));
    }

    [Fact]
    public void A_disk_full_for_long_keeps_at_most_the_journal_limit_in_memory_newest_kept()
    {
        const long limit = 4_000;
        var service = Service(maxJournalBytes: limit);
        LinkToFullDevice(service.JournalPath);

        for (var i = 0; i < 500; i++) service.LogEvent("event_" + i, "index", i.ToString());
        File.Delete(service.JournalPath);
        service.LogEvent("after");

        // The backlog can spill into a rolled file; it holds the older events, so it is read first
        // to keep the list in logging order.
        var kept = JournalLine.ReadAll(Path.Combine(Path.GetDirectoryName(service.JournalPath)!, "events.1.jsonl"))
            .Concat(JournalLine.ReadAll(service.JournalPath)).Select(l => l.Name).ToList();
        Assert.InRange(kept.Count, 10, 100);
        Assert.Equal("after", kept[^1]);
        Assert.Equal("event_499", kept[^2]);
        Assert.Contains(_log.Infos, i => i.Contains("did not fit in memory were dropped"));
    }

    /// <summary>
    /// The units take one, three and four bytes in UTF-8, giving 5 MiB, 3 MiB and 2 MiB of text,
    /// all far over the 16,000-byte limit.
    /// </summary>
    public static TheoryData<string, string, int> HugeEvents => new()
    {
        // name, what one parameter holds, its length
        { "huge_latin", "x", 5 << 20 },
        { "huge_chinese", "\u4F60", 1 << 20 },
        { "huge_emoji", "\U0001F600", 1 << 19 },
    };

    [Theory]
    [MemberData(nameof(HugeEvents))]
    public void An_event_larger_than_its_limit_is_cut_with_a_warning_and_its_other_values_kept(string name, string unit, int count)
    {
        const int maxEvent = 16_000;
        var service = Service(maxJournalBytes: 1 << 20, maxEventBytes: maxEvent);

        service.LogEvent(name, [new("sub_app_id", "puzzle"), new("blob", string.Concat(Enumerable.Repeat(unit, count))), new("pre_cache", "no")]);
        service.LogEvent("after");

        // The 200 spare bytes leave room for the short second event, which shares the file.
        Assert.InRange(new FileInfo(service.JournalPath).Length, 1, maxEvent + 200);
        var lines = JournalLine.ReadAll(service.JournalPath);
        Assert.Equal([name, "after"], lines.Select(l => l.Name));
        var kept = lines[0].Params.ToDictionary();
        Assert.Equal("puzzle", kept["sub_app_id"]);
        Assert.Equal("no", kept["pre_cache"]);
        Assert.InRange(kept["blob"].Length, 1, maxEvent);
        Assert.StartsWith(kept["blob"], string.Concat(Enumerable.Repeat(unit, count)));
        Assert.Single(_log.Warnings, w => w.Contains(name) && w.Contains("cut"));
    }

    [Fact]
    public void An_event_whose_name_alone_is_over_the_limit_is_refused_with_a_warning()
    {
        var service = Service(maxEventBytes: 1_000);

        // Cutting the one-letter value could not bring a 5,000-character name under 1,000 bytes,
        // so the whole event is dropped and the next is written as usual.
        service.LogEvent(new string('n', 5_000), "a", "b");
        service.LogEvent("after");

        Assert.Equal(["after"], JournalLine.ReadAll(service.JournalPath).Select(l => l.Name));
        Assert.Single(_log.Warnings, w => w.Contains("not recorded"));
    }
}
