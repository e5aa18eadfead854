using System.Collections;
using System.Numerics;
using Engine.Rendering;

namespace Shell.Assets;

// Texture and sprite loads that use none of the tables, the gate or the counter: each call loads anew
// and the caller owns what it gets.
public sealed partial class ResManager
{
    /// <summary>Loads a texture of the data or package directory by web request; the caller owns it.</summary>
    public void LoadTexture2DFromStreamingAsset(string url, Action<Texture>? onLoaded, bool isAsyncInIOS = true, bool readOnly = true,
        Action<string>? onLoadFailed = null, bool useSearchPath = true)
    {
        var sp = useSearchPath ? searchPath : "";
        var prefix = InDataDirectory(sp + url) ? persistentDataPath : streamingAssetPath;
        StartTask(WWWSyncLoadTexture2D(prefix + sp + url, onLoaded, readOnly, onLoadFailed));
    }

    /// <summary>Loads a sprite of a whole texture of the data or package directory; the caller owns it.</summary>
    public void LoadSpriteFromStreamingAsset(string url, Action<Sprite>? onLoaded, Vector2 pivot, bool isAsyncInIOS = true,
        Action<string>? onLoadFailed = null, bool useSearchPath = true, SpriteMeshType meshType = SpriteMeshType.Tight) =>
        LoadTexture2DFromStreamingAsset(url, texture =>
        {
            var sprite = WholeSprite(texture, pivot, extrude: 0, meshType);
            onLoaded?.Invoke(sprite);
        }, isAsyncInIOS, readOnly: false, onLoadFailed, useSearchPath);

    IEnumerator WWWSyncLoadTexture2D(string address, Action<Texture>? onLoaded, bool readOnly, Action<string>? onLoadFailed)
    {
        var (first, second) = Variants(address, AssetType.Texture2D);
        var web = new VariantRequest();
        yield return RequestVariants(first, second, AssetType.Texture2D, !readOnly, web);
        using var request = web.Request!;
        if (web.Failed)
        {
            DebugWarning(LogPrefix + "LoadTexture2DFromStreamingAsset Fail:" + address);
            onLoadFailed?.Invoke(address);
            yield break;
        }
        if (onLoaded is null) yield break;
        // A body that is no image is a failed load, not a broken texture.
        var texture = TextureOf(request, web.Used.Reversed, !readOnly);
        if (texture is null)
        {
            onLoadFailed?.Invoke(address);
            yield break;
        }
        texture.Name = LastComponent(address);
        texture.WrapMode = TextureWrapMode.Clamp;
        onLoaded(texture);
    }
}
