/*
 * Sends one event under each of two fixtures, one after the other, and reads both journals back
 * from disk. SendEvent is static, so nothing in the call names a fixture; the first is disposed
 * before the second is built.
 */
using Shell.Sdk;

namespace Shell.Tests.Update;

/// <summary>Each update test's events go to its own data folder, whatever test ran before it.</summary>
public sealed class FixtureIsolationTests
{
    [Fact]
    public void Events_of_a_fixture_land_in_its_own_journal_not_in_the_one_of_the_fixture_before()
    {
        string firstJournal;
        using (var first = new UpdateFixture())
        {
            AnalyticsManager.SendEvent("from_first", null, false);
            firstJournal = Path.Combine(first.Data, "analytics", "events.jsonl");
            Assert.Contains("from_first", File.ReadAllText(firstJournal));
        }

        using var second = new UpdateFixture();
        AnalyticsManager.SendEvent("from_second", null, false);

        var secondJournal = Path.Combine(second.Data, "analytics", "events.jsonl");
        Assert.True(File.Exists(secondJournal), "the second fixture's event went elsewhere");
        Assert.Contains("from_second", File.ReadAllText(secondJournal));
        Assert.DoesNotContain("from_first", File.ReadAllText(secondJournal));
        // Disposal may have removed the first journal, so a missing file passes, and && keeps
        // ReadAllText from throwing on it.
        Assert.False(File.Exists(firstJournal) && File.ReadAllText(firstJournal).Contains("from_second"));
    }
}
