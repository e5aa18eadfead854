namespace ContentBuilder.Steps;

/// <summary>
/// One stage of a content build. A step starts once the steps whose output it reads have ended,
/// beside every other step that may run then.
/// </summary>
internal interface IBuildStep
{
    string Name { get; }

    /// <summary>The steps whose output this one reads.</summary>
    IReadOnlyList<Type> After { get; }

    void Run(BuildContext context);
}
