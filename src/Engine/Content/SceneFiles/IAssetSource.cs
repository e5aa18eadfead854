namespace Engine.Content;

/// <summary>Where the asset references of a scene, template or material file are looked up.</summary>
internal interface IAssetSource
{
    /// <summary>The asset of that name and kind, or null; <paramref name="bundle"/> names another bundle when set.</summary>
    object? FindAsset(string name, BundleAssetKind kind, string? bundle);

    /// <summary>Where the search went, for error messages ("a.pak3d or its dependencies comm.pak3d").</summary>
    string DescribeSearch(string? bundle);
}
