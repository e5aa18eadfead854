namespace ContentBuilder.Steps;

/// <summary>One stage of a content build; the build runs its steps in order over one context.</summary>
internal interface IBuildStep
{
    string Name { get; }

    void Run(BuildContext context);
}
