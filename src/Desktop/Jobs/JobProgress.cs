namespace Desktop.Jobs;

/// <summary>
/// A headless job's progress as lines on standard error ("progress: STAGE" and "progress: STAGE NN%"),
/// so standard output keeps only the log and the one "result:" line. A percentage is printed each
/// time it passes a further tenth, so a long transfer speaks without flooding.
/// </summary>
public sealed class JobProgress(TextWriter output)
{
    const int PercentStep = 10;

    readonly object _gate = new();
    string _stage = "";
    int _shownPercent = -1;

    /// <summary>Starts a named stage; the next fraction is shown from zero.</summary>
    public void Stage(string stage)
    {
        lock (_gate)
        {
            if (stage == _stage) return;
            _stage = stage;
            _shownPercent = -1;
            output.WriteLine("progress: " + stage);
        }
    }

    /// <summary>The share of the current stage done, 0 to 1.</summary>
    public void Fraction(float done)
    {
        if (!float.IsFinite(done)) return;
        var percent = Math.Clamp((int)(done * 100), 0, 100) / PercentStep * PercentStep;
        lock (_gate)
        {
            if (percent <= _shownPercent) return;
            _shownPercent = percent;
            output.WriteLine($"progress: {_stage} {percent}%");
        }
    }
}
