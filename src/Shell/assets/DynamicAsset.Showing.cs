using Engine.Core;
using Engine.Rendering;

namespace Shell.Assets;

public partial class DynamicAsset
{
    /// <summary>Loads the asset of <see cref="url"/> through the resource manager and shows it.</summary>
    public virtual void LoadSprite()
    {
        if (url.Length == 0)
        {
            RemoveSprite(false);
            return;
        }
        var loaded = ResManager.Instance.GetAsset(url, AssetPath.StreamingAssets);
        if (loaded is not null)
        {
            Show(loaded);
            return;
        }
        var request = CreateAsset(url, textureReadonly);
        ResManager.Instance.LoadAsset(request, result =>
        {
            if (!IsAlive) return;
            if (url.Length == 0)
            {
                RemoveSprite(false);
                return;
            }
            // The address changed while this load ran: only the newest address is shown.
            if (request.url != url) return;
            Show(result);
        }, null);
    }

    void Show(ResManager.Asset loaded)
    {
        _asset = loaded;
        if (cacheAsset) loaded.cached = true;
        ShowSprite();
        onInited?.Invoke();
    }

    /// <summary>Shows the current asset: the chosen atlas frame, or the whole image; or puts its texture into the material.</summary>
    public virtual void ShowSprite()
    {
        if (_asset is null) return;
        if (replaceMatTexture)
        {
            if (material is not null && EngineObject.Alive(_asset.texture)) material.SetTexture(nameId, _asset.texture);
            return;
        }
        if (m_Image is null && m_SpriteRenderer is null) return;
        Sprite? shown = null;
        if (_asset.sprites is { } frames && frameName.Length > 0 && frames.TryGetValue(frameName, out var frame))
            shown = frame;
        else if (!url.ToLowerInvariant().Contains(AtlasMark, StringComparison.Ordinal))
            shown = _asset.sprite;
        if (shown is null) return;
        if (m_Image is not null) m_Image.Sprite = shown;
        else m_SpriteRenderer!.Sprite = shown;
    }

    /// <summary>Shows the placeholder again (or restores the material) and disposes the asset when asked.</summary>
    public virtual void RemoveSprite(bool disposeAsset)
    {
        if (!replaceMatTexture)
        {
            if (m_Image is not null) m_Image.Sprite = transparentSprite;
            else if (m_SpriteRenderer is not null) m_SpriteRenderer.Sprite = null;
        }
        else if (material is not null && restoreOnDisable) material.SetTexture(nameId, prevTex);
        if (!disposeAsset || _asset is null || !ResManager.IsInited()) return;
        ResManager.Instance.DisposeAsset(_asset);
        _asset = null;
    }

    /// <summary>
    /// Preloads the images of many components as one group, each address once, then lets every
    /// component show its sprite; nothing is called when no component has an address.
    /// </summary>
    public static void Init(DynamicAsset[] dynamicAssets, Action? onInited, Action<float>? onProgress)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var requests = new List<ResManager.Asset>();
        foreach (var component in dynamicAssets)
            if (component.url.Length > 0 && seen.Add(component.url)) requests.Add(CreateAsset(component.url, component.textureReadonly));
        ResManager.Instance.LoadGroup([.. requests], _ =>
        {
            foreach (var component in dynamicAssets) component.LoadSprite();
            onInited?.Invoke();
        }, (_, progress) => onProgress?.Invoke(progress));
    }
}
