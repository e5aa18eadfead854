namespace Shell.Update;

/// <summary>The share of the job's progress that one zip download step covers: start + width × p.</summary>
internal readonly record struct ZipProgressWindow(float Start, float Width)
{
    /// <summary>The window of step <paramref name="step"/> of <paramref name="total"/> archives.</summary>
    public static ZipProgressWindow For(int step, int total, bool background = false)
    {
        if (background && total == 1 && step == 1) return new(0f, 1f);
        if (total == 3)
        {
            return step switch
            {
                1 => new(0f, 0.1f),
                2 => new(0.1f, 0.4f),
                3 => new(0.5f, 0.4f),
                _ => new(0f, 0f),
            };
        }
        return step switch
        {
            1 => new(0f, 0.4f),
            2 or 3 => new(0.5f, 0.4f),
            _ => new(0f, 0f),
        };
    }

    public float At(float fraction) => Start + Width * fraction;

    public float End => Start + Width;
}
