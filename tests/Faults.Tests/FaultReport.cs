using System.Text;

namespace Faults.Tests;

/// <summary>
/// The fault table as markdown, one line per row with what the job did, written when the suite
/// ends: to the file named by FAULT_TABLE, else beside the test assembly as "fault-table.md".
/// </summary>
public static class FaultReport
{
    public static string PathOfTable => Environment.GetEnvironmentVariable("FAULT_TABLE") is { Length: > 0 } path
        ? path
        : Path.Combine(AppContext.BaseDirectory, "fault-table.md");

    public static void Write(IReadOnlyList<RowOutcome> outcomes)
    {
        if (outcomes.Count == 0) return;
        var table = new StringBuilder();
        table.AppendLine("| row | job | server | result | events | seconds | verdict |");
        table.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var o in outcomes.OrderBy(o => FaultTableOrder(o.Row)))
        {
            var verdict = o.SkipReason is { } reason ? "skipped: " + reason : string.Join("; ", RowVerdict.Problems(o)) is { Length: > 0 } p ? "FAILED: " + p : "ok";
            table.Append("| ").Append(o.Row.Name).Append(" | ").Append(o.Row.Job).Append(" | ").Append(o.Row.Server)
                .Append(" | ").Append(o.Result?.Replace("result: ", "", StringComparison.Ordinal) ?? "-")
                .Append(" | ").Append(o.Events.Length == 0 ? "-" : string.Join(", ", o.Events))
                .Append(" | ").Append(o.SkipReason is null ? o.Seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : "-")
                .Append(" | ").Append(verdict).AppendLine(" |");
        }
        File.WriteAllText(PathOfTable, table.ToString());
    }

    static int FaultTableOrder(FaultRow row)
    {
        for (var i = 0; i < FaultTable.Rows.Count; i++) if (FaultTable.Rows[i].Name == row.Name) return i;
        return int.MaxValue;
    }
}
