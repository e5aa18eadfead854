namespace Desktop.Jobs;

/// <summary>How a headless job ended: the callback that ended it and the app it named.</summary>
public sealed record JobResult(string Outcome, string App, bool Succeeded)
{
    /// <summary>The one line a job prints: "result: OUTCOME APP".</summary>
    public override string ToString() => "result: " + Outcome + " " + App;

    public int ExitCode => Succeeded ? 0 : 1;
}
