namespace Engine.Rendering;

/// <summary>Named drawing layers; a later layer draws above an earlier one whatever the sorting orders.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    static readonly List<string> Names = [Default];

    /// <summary>Adds a layer above the existing ones (nothing when it exists).</summary>
    public static void Add(string name)
    {
        if (!Names.Contains(name)) Names.Add(name);
    }

    /// <summary>The drawing rank of a layer; an unknown name ranks as the default layer.</summary>
    public static int ValueOf(string? name)
    {
        var index = name is null ? -1 : Names.IndexOf(name);
        return index < 0 ? Names.IndexOf(Default) : index;
    }
}
