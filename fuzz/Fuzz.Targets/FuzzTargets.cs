namespace Fuzz.Targets;

/// <summary>Every parser of outside input that the fuzzer runs, by name.</summary>
public static class FuzzTargets
{
    public static IReadOnlyList<FuzzTarget> All { get; } =
        [.. ShellDocuments.All(), .. UpdateFormats.All(), .. EngineFormats.All(), .. ServerFormats.All()];

    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
