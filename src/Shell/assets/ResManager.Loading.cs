using System.Collections;
using Engine.Tasks;
using Engine.Web;

namespace Shell.Assets;

public sealed partial class ResManager
{
    /// <summary>Waits, one fixed-rate step at a time, for the load under way of the same key.</summary>
    IEnumerator WaitLoad(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        var key = asset.Key;
        while (true)
        {
            if (m_LoadFailedKV.ContainsKey(key))
            {
                onLoadFailed?.Invoke(asset);
                yield break;
            }
            if (m_LoadedKV.TryGetValue(key, out var stored))
            {
                onLoaded?.Invoke(stored);
                yield break;
            }
            yield return WaitFixedStep.Instance;
        }
    }

    IEnumerator LoadingAsset(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        var key = asset.Key;
        if (m_LoadFailedKV.ContainsKey(key))
        {
            onLoadFailed?.Invoke(asset);
            yield break;
        }
        while (m_CurrentCount >= maxLoadingCount) yield return null;
        if (m_LoadedKV.TryGetValue(key, out var stored))
        {
            CheckReadonly(stored, asset, LogPrefix);
            onLoaded?.Invoke(stored);
            yield break;
        }

        m_CurrentCount++;
        DebugInfo(LogPrefix + "Load CurrentCount :" + m_CurrentCount);
        m_LoadingAssets[key] = asset;
        yield return asset.path == AssetPath.Resources
            ? LoadFromResources(asset, onLoaded, onLoadFailed)
            : LoadFromFile(asset, onLoaded, onLoadFailed);
        m_CurrentCount--;
        DebugInfo(LogPrefix + "Load CurrentCount :" + m_CurrentCount);
    }

    IEnumerator LoadFromFile(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        var key = asset.Key;
        DebugInfo(LogPrefix + "Load Start :" + asset.pathName + "->" + asset.url);
        var (first, second) = Variants(GetPath(asset) + asset.url, asset.type);

        if (asset.type != AssetType.AudioClip)
        {
            var bytes = ReadVariants(first, second, out var read);
            if (bytes is not null)
            {
                DebugInfo(LogPrefix + "Load Success :" + asset.pathName + "->" + asset.url);
                yield return null;
                m_LoadingAssets.Remove(key);
                yield return BuildResult(asset, new Body(bytes, read.Reversed), onLoaded, onLoadFailed);
                yield break;
            }
        }

        var web = new VariantRequest();
        yield return RequestVariants(first, second, asset.type, !asset.textureReadonly, web);
        m_LoadingAssets.Remove(key);
        using var request = web.Request!;
        if (web.Failed)
        {
            HandleAssetFail(asset, onLoadFailed);
            yield break;
        }
        DebugInfo(LogPrefix + "Load Success :" + web.Used.Address);
        yield return BuildResult(asset, new Body(request.Bytes, web.Used.Reversed, request.Texture, request.AudioClip), onLoaded, onLoadFailed);
    }

    /// <summary>The bytes of the first variant file, else of the second; none when neither can be read.</summary>
    static byte[]? ReadVariants(Variant first, Variant second, out Variant read)
    {
        read = first;
        var bytes = ReadFileBytes(first.Address);
        if (bytes is not null) return bytes;
        read = second;
        return ReadFileBytes(second.Address);
    }

    /// <summary>The outcome of <see cref="RequestVariants"/>: the last request made and the variant it asked for.</summary>
    sealed class VariantRequest
    {
        public WebRequest? Request;
        public Variant Used;
        public bool Failed => !string.IsNullOrEmpty(Request?.Error);
    }

    /// <summary>
    /// A web request for the first variant, and when that reports an error, for the second. Plain
    /// images and clips are decoded by the request itself, off the main thread.
    /// </summary>
    static IEnumerator RequestVariants(Variant first, Variant second, AssetType type, bool readable, VariantRequest result)
    {
        result.Used = first;
        result.Request = Request(first, type, readable).Send();
        yield return result.Request;
        if (!result.Failed) yield break;
        result.Request.Dispose();
        result.Used = second;
        result.Request = Request(second, type, readable).Send();
        yield return result.Request;
    }

    static WebRequest Request(Variant variant, AssetType type, bool readable) => type switch
    {
        AssetType.AudioClip => WebRequest.GetAudioClip(variant.Address),
        AssetType.Sprite or AssetType.Texture2D when !variant.Reversed => WebRequest.GetTexture(variant.Address, readable),
        _ => WebRequest.Get(variant.Address),
    };

    /// <summary>Stores a loaded asset, forgets an earlier failure of its key and answers the caller.</summary>
    void HandleLoadedAsset(Asset asset, Action<Asset>? onLoaded)
    {
        m_LoadedKV[asset.Key] = asset;
        m_LoadFailedKV.Remove(asset.Key);
        onLoaded?.Invoke(asset);
    }

    /// <summary>Remembers a failure, so the key is not tried again, and answers the caller.</summary>
    void HandleAssetFail(Asset asset, Action<Asset>? onLoadFailed)
    {
        DebugWarning(LogPrefix + "Load error :" + asset.pathName + "->" + asset.url);
        m_LoadFailedKV[asset.Key] = asset;
        onLoadFailed?.Invoke(asset);
    }
}
