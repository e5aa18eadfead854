/*
 * Loads an asset by its address through the engine's resource system and records the outcome.
 * LoadingAsset runs LoadFromResources after it has counted the load and entered the key in
 * m_LoadingAssets. KindOf picks the kind to request, Take checks and stores what came back, and
 * the shared handlers then fill the loaded or failed table that WaitLoad polls.
 */
using System.Collections;
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Engine.Resources;

namespace Shell.Assets;

// Assets of the engine's resources: no search path, no file variants.
public sealed partial class ResManager
{
    IEnumerator LoadFromResources(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        var found = false;
        if (asset.type == AssetType.Sprites)
        {
            var all = EngineResources.LoadAllSprites(asset.url);
            if (all.Length > 0)
            {
                asset.sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
                // The indexer lets a later sprite replace an earlier one of the same name, where
                // Add would throw.
                foreach (var sprite in all) asset.sprites[sprite.Name] = sprite;
                found = true;
            }
        }
        else
        {
            var request = EngineResources.LoadAsync(asset.url, KindOf(asset.type));
            yield return request;
            found = Take(asset, request.Asset);
        }
        // Runs before the callbacks: one that forgets this key and asks again then starts a new
        // load instead of waiting for an outcome.
        m_LoadingAssets.Remove(asset.Key);
        if (found) HandleLoadedAsset(asset, onLoaded);
        else HandleAssetFail(asset, onLoadFailed);
    }

    /// <summary>
    /// Text and Bytes both request a text asset; Take then reads its string or its raw bytes.
    /// </summary>
    static BundleAssetKind KindOf(AssetType type) => type switch
    {
        AssetType.Sprite => BundleAssetKind.Sprite,
        AssetType.Texture2D => BundleAssetKind.Texture,
        AssetType.AudioClip => BundleAssetKind.AudioClip,
        _ => BundleAssetKind.Text,
    };

    /// <summary>Puts a loaded resource into the asset; false when it is missing or of another kind.</summary>
    static bool Take(Asset asset, object? loaded)
    {
        switch (asset.type, loaded)
        {
            case (AssetType.Sprite, Sprite sprite):
                asset._sprite = sprite;
                asset.texture = sprite.Texture;
                return true;
            case (AssetType.Texture2D, Texture texture):
                asset.texture = texture;
                return true;
            case (AssetType.AudioClip, AudioClip clip):
                asset.audioClip = clip;
                return true;
            case (AssetType.Text, TextAsset text):
                asset.text = text.Text;
                return true;
            case (AssetType.Bytes, TextAsset data):
                asset.bytes = data.Bytes;
                return true;
            // A null result also lands here, so the load counts as failed.
            default:
                return false;
        }
    }
}
