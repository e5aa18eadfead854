namespace Faults.Tests;

/// <summary>The checks every row must pass, each failure told in a line.</summary>
public static class RowVerdict
{
    /// <summary>Seconds within which every job must have printed its result, whatever the fault.</summary>
    public const double JobLimitSeconds = 90;

    public static List<string> Problems(RowOutcome o)
    {
        var row = o.Row;
        var problems = new List<string>();
        if (o.ExitCode is null) problems.Add("the job did not end; killed");
        else if (o.Crashed) problems.Add($"crashed (exit code {o.ExitCode})");
        else if (o.ExitCode != row.ExitCode) problems.Add($"exit code {o.ExitCode}");
        if (o.Seconds >= JobLimitSeconds) problems.Add($"took {o.Seconds:0} s");
        if (o.Result != row.Result) problems.Add($"result '{o.Result}' instead of '{row.Result}'");
        if (!o.Events.SequenceEqual(row.Events)) problems.Add($"events [{string.Join(", ", o.Events)}] instead of [{string.Join(", ", row.Events)}]");
        if (o.CanaryChanged.Count > 0) problems.Add("canary beside the data directory changed: " + string.Join(", ", o.CanaryChanged));
        if (o.Strays.Count > 0) problems.Add("written outside the data directory: " + string.Join(", ", o.Strays));
        if (row.Says is { } says && !o.Output.Contains(says, StringComparison.Ordinal)) problems.Add("the log does not say '" + says + "'");
        if (row.NoRequests && o.Requests > 0) problems.Add(o.Requests + " requests made");
        problems.AddRange(row.Succeeds ? NewFilesProblems(o) : OldFilesProblems(o));
        return problems;
    }

    // A failed job leaves every installed file, version files included, as it was.
    static IEnumerable<string> OldFilesProblems(RowOutcome o) =>
        Installed.Differences(o.InstalledBefore, o.InstalledAfter).Select(p => "installed file changed: " + p);

    // A job that succeeded installed its app's listed files whole and left the other apps alone.
    static IEnumerable<string> NewFilesProblems(RowOutcome o)
    {
        foreach (var (path, digest) in o.ExpectedNew)
            if (o.InstalledAfter.GetValueOrDefault(path) != digest) yield return "not installed whole: " + path;
        var app = o.Row.App;
        foreach (var path in Installed.Differences(o.InstalledBefore, o.InstalledAfter))
            if (!o.ExpectedNew.ContainsKey(path) && !path.StartsWith(app + "/", StringComparison.Ordinal)) yield return "another app's file changed: " + path;
    }
}
