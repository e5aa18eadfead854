using System.Reflection;
using Engine.App;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Resources;

/// <summary>
/// The built-in assets: files embedded under "Resources/" in the engine and in every assembly
/// added here, or lying in added folders, loaded by path without extension and by kind
/// ("textures/white" as a texture, "prefabs/HouseAdCanvas" as a template). A loaded asset is
/// shared until it is unloaded.
/// </summary>
public static class EngineResources
{
    static readonly ResourceTable Table = CreateTable();
    // Locked: a request may be started on a worker (pictures decoded while the window opens).
    static readonly Dictionary<(string Path, BundleAssetKind Kind), LoadedResource> Loaded = new(AssetKeyComparer.Instance);
    static readonly ResourceAssets Assets = new();

    /// <summary>Adds the files an assembly embeds with logical names under "Resources/".</summary>
    public static void AddAssembly(Assembly assembly) => Table.AddAssembly(assembly);

    /// <summary>Adds the files of a folder (and its subfolders) as resources.</summary>
    public static void AddFolder(string folder) => Table.AddFolder(folder);

    /// <summary>Whether a resource of that path can be loaded as that kind.</summary>
    public static bool Exists(string path, BundleAssetKind kind) => Table.Find(path, kind) is not null;

    /// <summary>Loads a resource by path and kind; null when there is none or it cannot be decoded.</summary>
    public static object? Load(string path, BundleAssetKind kind)
    {
        if (Table.Find(path, kind) is not { } file) return null;
        if (TryGetLoaded(file, kind, out var known)) return known;
        byte[] bytes;
        try
        {
            bytes = file.Read();
        }
        catch (IOException e)
        {
            Log.Error($"EngineResources: '{file.Path}' could not be read: {e.Message}");
            return null;
        }
        return Decode(file, kind, bytes) is { } loaded ? Keep(file, kind, loaded) : null;
    }

    /// <summary>Loads a resource by path as <typeparamref name="T"/> (Texture, Sprite, AudioClip, TextAsset, Font, Material, SceneObject for a template).</summary>
    public static T? Load<T>(string path) where T : class
    {
        foreach (var kind in BundleAssetKinds.For(typeof(T)))
            if (Load(path, kind) is T found) return found;
        return null;
    }

    /// <summary>Every sprite of an image resource: its cuts ("NAME.sprites.json" beside it), or the whole image.</summary>
    public static Sprite[] LoadAllSprites(string path) => Load(path, BundleAssetKind.SpriteSet) as Sprite[] ?? [];

    /// <summary>Loads a resource without holding up frames; yield the request in a frame task, then read its asset.</summary>
    public static ResourceRequest LoadAsync(string path, BundleAssetKind kind) => new(path, kind);

    /// <summary>As <see cref="LoadAsync(string, BundleAssetKind)"/>, with the kind taken from <typeparamref name="T"/>.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => new(path, KindFor<T>(path));

    /// <summary>
    /// As <see cref="LoadAsync{T}(string)"/>, with a picture's pixels decoded on the worker as well:
    /// for pictures about to be drawn, whose first draw then only uploads them.
    /// </summary>
    public static ResourceRequest LoadForDrawingAsync<T>(string path) where T : class => new(path, KindFor<T>(path), decodePixels: true);

    // The first kind of T that the path has, else T's first kind.
    static BundleAssetKind KindFor<T>(string path)
    {
        var kinds = BundleAssetKinds.For(typeof(T));
        return kinds.FirstOrDefault(k => Exists(path, k), kinds.Length > 0 ? kinds[0] : BundleAssetKind.Bytes);
    }

    /// <summary>Releases one loaded resource and what was made with it (a sprite's texture); a later load decodes it anew.</summary>
    public static void Unload(object asset)
    {
        lock (Loaded)
        {
            foreach (var (key, loaded) in Loaded)
            {
                if (!ReferenceEquals(loaded.Asset, asset)) continue;
                foreach (var made in loaded.Made) AssetDecoder.Release(made);
                Loaded.Remove(key);
                return;
            }
        }
    }

    internal static ResourceFile? Find(string path, BundleAssetKind kind) => Table.Find(path, kind);

    internal static bool TryGetLoaded(ResourceFile file, BundleAssetKind kind, out object? asset)
    {
        lock (Loaded)
        {
            var found = Loaded.TryGetValue((file.Path, kind), out var loaded);
            asset = loaded?.Asset;
            return found;
        }
    }

    /// <summary>Decodes a file's bytes; templates and materials need the main thread, the other kinds do not.</summary>
    internal static LoadedResource? Decode(ResourceFile file, BundleAssetKind kind, byte[] bytes)
    {
        var made = new List<EngineObject>();
        try
        {
            var cuts = kind is BundleAssetKind.Sprite or BundleAssetKind.SpriteSet ? Table.CutsFor(file) : null;
            var name = file.Stem[(file.Stem.LastIndexOf('/') + 1)..];
            var asset = AssetDecoder.Decode(kind, bytes, name, kind == BundleAssetKind.Sprite ? null : cuts, $"Resources/{file.Path}", Assets, made);
            if (asset is not null) return new LoadedResource(asset, made);
            Log.Error($"EngineResources: '{file.Path}' cannot be decoded as {BundleAssetKinds.ToHeaderName(kind)}");
        }
        catch (SceneFileException e)
        {
            Log.Error($"EngineResources: {e.Message}");
        }
        return null;
    }

    /// <summary>Enters a decoded resource into the table; when another load got there first, keeps that one.</summary>
    internal static object Keep(ResourceFile file, BundleAssetKind kind, LoadedResource loaded)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue((file.Path, kind), out var first))
            {
                foreach (var made in loaded.Made) AssetDecoder.Release(made);
                return first.Asset;
            }
            Loaded[(file.Path, kind)] = loaded;
            return loaded.Asset;
        }
    }

    static ResourceTable CreateTable()
    {
        var table = new ResourceTable();
        table.AddAssembly(typeof(EngineResources).Assembly);
        return table;
    }

    /// <summary>Lets templates and materials of the resources refer to other resources by path.</summary>
    sealed class ResourceAssets : IAssetSource
    {
        public object? FindAsset(string name, BundleAssetKind kind, string? bundle) => bundle is null ? Load(name, kind) : null;
        public string DescribeSearch(string? bundle) => bundle is null ? "the engine's resources" : $"bundle {bundle} (resources refer to resources only)";
    }
}

/// <summary>A loaded resource and every engine object made for it.</summary>
internal sealed record LoadedResource(object Asset, List<EngineObject> Made);
