using Engine.App;
using Engine.Audio;
using Engine.Resources;
using Engine.Core;
using Engine.Rendering;

namespace Shell.Assets;

public sealed partial class ResManager
{
    /// <summary>Releases an asset's objects and removes it from the loaded table.</summary>
    public void DisposeAsset(Asset asset)
    {
        if (asset.path == AssetPath.Resources)
        {
            ReleaseResource(asset._sprite);
            ReleaseResource(asset.texture);
            DestroySprites(asset);
            ReleaseResource(asset.audioClip);
        }
        else
        {
            Release(asset._sprite);
            DestroySprites(asset);
            Release(asset.texture);
            Release(asset.audioClip);
        }
        asset.text = null;
        asset.bytes = null;
        m_LoadedKV.Remove(asset.Key);
        Log.Info(LogPrefix + "Dispose Asset:" + asset.url);
    }

    /// <summary>Disposes the loaded asset of an address and location, if any.</summary>
    public void DisposeAsset(string url, AssetPath path)
    {
        var asset = GetAsset(url, path);
        if (asset is not null) DisposeAsset(asset);
    }

    /// <summary>Disposes the first loaded asset whose texture this is.</summary>
    public void DisposeAsset(Texture? texture)
    {
        if (texture is null) return;
        foreach (var asset in m_LoadedKV.Values)
        {
            if (asset.texture != texture) continue;
            DisposeAsset(asset);
            return;
        }
    }

    /// <summary>Disposes the loaded asset that owns the sprite's texture.</summary>
    public void DisposeAsset(Sprite? sprite) => DisposeAsset(sprite?.Texture);

    /// <summary>Stops every load without answering it and disposes the loaded assets (the cached ones too when asked).</summary>
    public void DisposeAll(bool containCache)
    {
        StopAllTasks();
        m_CurrentCount = 0;
        foreach (var asset in m_LoadedKV.Values.Where(a => containCache || !a.cached).ToArray()) DisposeAsset(asset);
        m_LoadingAssets.Clear();
        m_LoadFailedKV.Clear();
    }

    static void DestroySprites(Asset asset)
    {
        if (asset.sprites is null) return;
        foreach (var sprite in asset.sprites.Values) Release(sprite);
        asset.sprites = null;
    }

    static void ReleaseResource(EngineObject? resource)
    {
        if (EngineObject.Alive(resource)) EngineResources.Unload(resource!);
    }

    /// <summary>Frees a loaded object at once.</summary>
    internal static void Release(EngineObject? loaded)
    {
        switch (loaded)
        {
            case Texture { IsAlive: true } texture: texture.Release(); break;
            case Sprite { IsAlive: true } sprite: sprite.Release(); break;
            case AudioClip { IsAlive: true } clip: clip.Release(); break;
        }
    }
}
