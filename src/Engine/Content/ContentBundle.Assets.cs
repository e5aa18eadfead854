using Engine.App;
using Engine.Core;

namespace Engine.Content;

// Decoding assets by kind, the table of what was loaded, and releasing it.
public sealed partial class ContentBundle : IAssetSource
{
    readonly Dictionary<(string Name, BundleAssetKind Kind), object> _loaded = new(AssetKeyComparer.Instance);
    readonly List<EngineObject> _made = [];

    /// <summary>Loads an asset by name and kind; the same object on every call; null when the bundle lacks it or it cannot be decoded.</summary>
    public object? LoadAsset(string name, BundleAssetKind kind)
    {
        if (!IsAlive)
        {
            Log.Warning($"ContentBundle {FileName}: unloaded, cannot load '{name}'");
            return null;
        }
        if (_loaded.TryGetValue((name, kind), out var known)) return known;
        if (!_assets.TryGetValue((name, kind), out var asset) || kind == BundleAssetKind.Scene) return null;
        var bytes = ReadAssetBytes(asset);
        if (bytes is null) return null;
        object? made;
        try
        {
            made = Decode(asset, bytes);
        }
        catch (SceneFileException e)
        {
            Log.Error($"ContentBundle {FileName}: {e.Message}");
            return null;
        }
        if (made is null)
        {
            Log.Error($"ContentBundle {FileName}: {BundleAssetKinds.ToHeaderName(kind)} '{name}' cannot be decoded");
            return null;
        }
        _loaded[(name, kind)] = made;
        return made;
    }

    /// <summary>Loads an asset by name as <typeparamref name="T"/> (Texture, Sprite, Sprite[], AudioClip, TextAsset, Font, Material, SceneObject for a template).</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        foreach (var kind in BundleAssetKinds.For(typeof(T)))
            if (Contains(name, kind)) return LoadAsset(name, kind) as T;
        return null;
    }

    object? Decode(BundleAssetEntry asset, byte[] bytes) =>
        AssetDecoder.Decode(asset.Kind, bytes, asset.Name, asset.Sprites, FileOf(asset), this, _made);

    string FileOf(BundleAssetEntry asset) => $"{FileName}/{asset.Name}";

    void ReleaseLoadedObjects()
    {
        foreach (var made in _made) AssetDecoder.Release(made);
    }

    void ForgetLoadedObjects()
    {
        _made.Clear();
        _loaded.Clear();
    }

    object? IAssetSource.FindAsset(string name, BundleAssetKind kind, string? bundle)
    {
        if (bundle is not null)
            return string.Equals(bundle, FileName, StringComparison.OrdinalIgnoreCase) ? LoadAsset(name, kind) : FindLoaded(bundle)?.LoadAsset(name, kind);
        foreach (var candidate in SearchOrder())
            if (candidate.Contains(name, kind)) return candidate.LoadAsset(name, kind);
        return null;
    }

    string IAssetSource.DescribeSearch(string? bundle)
    {
        if (bundle is not null) return FindLoaded(bundle) is null ? $"bundle {bundle} (not loaded)" : $"bundle {bundle}";
        var others = SearchOrder().Skip(1).Select(b => b.FileName).ToArray();
        return others.Length == 0 ? $"{FileName} (no dependency loaded)" : $"{FileName} or its dependencies {string.Join(", ", others)}";
    }

    /// <summary>This bundle, then its loaded dependencies, breadth first, each once.</summary>
    List<ContentBundle> SearchOrder()
    {
        var order = new List<ContentBundle> { this };
        for (var i = 0; i < order.Count; i++)
            foreach (var dependency in order[i].Dependencies)
                if (FindLoaded(dependency) is { } loaded && !order.Contains(loaded)) order.Add(loaded);
        return order;
    }
}
