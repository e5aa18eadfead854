namespace Engine.Content;

/// <summary>Asset keys of a name or path and a kind: names match whatever their letter case, kinds exactly.</summary>
internal sealed class AssetKeyComparer : IEqualityComparer<(string Name, BundleAssetKind Kind)>
{
    public static readonly AssetKeyComparer Instance = new();

    public bool Equals((string Name, BundleAssetKind Kind) a, (string Name, BundleAssetKind Kind) b) =>
        a.Kind == b.Kind && string.Equals(a.Name, b.Name, StringComparison.OrdinalIgnoreCase);

    public int GetHashCode((string Name, BundleAssetKind Kind) key) =>
        HashCode.Combine(StringComparer.OrdinalIgnoreCase.GetHashCode(key.Name), key.Kind);
}
