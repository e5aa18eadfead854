namespace Faults.Tests;

/// <summary>
/// Every row of the fault table, run headless against real servers on 127.0.0.1: the program never
/// crashes, the job ends within 90 s with the right result line and events, nothing is written
/// outside the data directory, and installed files keep their old bytes unless the job succeeded.
/// The rows run at once in the shared world; each test waits for its own.
/// </summary>
public sealed class FaultSuiteTests(FaultWorld world) : IClassFixture<FaultWorld>
{
    public static TheoryData<string> RowNames => new(FaultTable.Rows.Select(r => r.Name));

    [SkippableTheory]
    [MemberData(nameof(RowNames))]
    public async Task Every_fault_ends_the_job_cleanly_within_its_bound(string row)
    {
        var outcome = await world.OutcomeOf(row);
        Skip.If(outcome.SkipReason is not null, outcome.SkipReason);

        var problems = RowVerdict.Problems(outcome);

        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n--- output (last lines)\n" + Tail(outcome.Output) + "\n--- errors\n" + Tail(outcome.Errors));
    }

    static string Tail(string text) => string.Join("\n", text.Split('\n').TakeLast(40));
}
