using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The manifest record of a content folder: for each bundle file of the folder, the bundles it
/// depends on directly; asked for, it gives all dependencies, direct and indirect.
/// </summary>
public sealed class ManifestRecord
{
    /// <summary>The fixed name under which a manifest bundle stores its record.</summary>
    public const string RecordName = "BundleManifest";

    readonly Dictionary<string, string[]> _direct;

    public ManifestRecord(IReadOnlyDictionary<string, string[]> directDependencies)
    {
        ArgumentNullException.ThrowIfNull(directDependencies);
        _direct = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        foreach (var (bundle, deps) in directDependencies) _direct[bundle] = deps ?? [];
    }

    /// <summary>Every bundle file the folder's manifest knows.</summary>
    public string[] GetAllBundles() => [.. _direct.Keys];

    /// <summary>The bundles a bundle names itself; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string bundleFileName) =>
        _direct.TryGetValue(bundleFileName, out var deps) ? [.. deps] : [];

    /// <summary>All dependencies, direct and indirect, each once, the deepest first; empty for an unknown bundle.</summary>
    public string[] GetAllDependencies(string bundleFileName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { bundleFileName };
        Visit(bundleFileName, seen, result);
        return [.. result];
    }

    void Visit(string bundle, HashSet<string> seen, List<string> result)
    {
        if (!_direct.TryGetValue(bundle, out var deps)) return;
        foreach (var dep in deps)
        {
            // A cycle or a shared dependency is listed once.
            if (!seen.Add(dep)) continue;
            Visit(dep, seen, result);
            result.Add(dep);
        }
    }

    internal byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(_direct, BundleHeader.Json);

    internal static ManifestRecord? FromJson(byte[] json)
    {
        try
        {
            var direct = JsonSerializer.Deserialize<Dictionary<string, string[]>>(json, BundleHeader.Json);
            return direct is null ? null : new ManifestRecord(direct);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
