using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Shell.Assets;

/// <summary>
/// Shows on its object's image (or, failing one, its sprite renderer) a sprite loaded by address through the resource manager (a whole
/// image, or one frame of an XML atlas), or puts the loaded texture into a material. Until then it
/// shows a shared transparent placeholder.
/// </summary>
public partial class DynamicAsset : Behaviour
{
    const string AtlasMark = ".xml";

    /// <summary>Load and show the sprite before the first frame.</summary>
    public bool autoLoad;

    /// <summary>Passed to the asset it creates.</summary>
    public bool textureReadonly = true;

    public string _url = "";
    public string _frameName = "";

    /// <summary>Put the loaded texture into <see cref="material"/> instead of showing a sprite.</summary>
    public bool replaceMatTexture;

    public Material? material;

    /// <summary>The material's texture property to replace.</summary>
    public string nameId = Material.MainTextureProperty;

    /// <summary>Put <see cref="prevTex"/> back into the material when disabled or when the sprite is removed.</summary>
    public bool restoreOnDisable;

    public Texture? prevTex;

    static Sprite? m_TransparentSprite;
    Image? m_Image;

    // Where sprites are shown when the object has no interface image.
    SpriteRenderer? m_SpriteRenderer => m_Image is null && IsAlive ? GetComponent<SpriteRenderer>() : null;
    ResManager.Asset? _asset;

    /// <summary>Raised after a sprite has been shown following <see cref="LoadSprite"/>.</summary>
    public event Action? onInited;

    /// <summary>Mark the loaded asset cached (kept by bulk disposal) and never dispose it on destruction.</summary>
    public bool cacheAsset;

    /// <summary>Dispose the asset when the component is destroyed.</summary>
    public bool autoDisposeAsset;

    bool _started;

    /// <summary>The placeholder: a 2 × 2 white texture with zero alpha, shared by every component.</summary>
    public static Sprite transparentSprite
    {
        get
        {
            if (EngineObject.Alive(m_TransparentSprite)) return m_TransparentSprite!;
            var texture = new Texture(2, 2) { Name = "DynamicAssetTransparent" };
            texture.Fill(new Color(1f, 1f, 1f, 0f));
            texture.Apply();
            m_TransparentSprite = Sprite.Create(texture, new RectF(0, 0, 2, 2), Vector2.Zero, 100f, 0, SpriteMeshType.FullRect);
            return m_TransparentSprite;
        }
    }

    /// <summary>The address of the image or atlas description, relative to the package directory.</summary>
    public string url
    {
        get
        {
            StripSearchPath();
            return _url;
        }
        set
        {
            if (value == _url) return;
            _url = value ?? "";
            StripSearchPath();
            if (!_started && autoLoad) return;
            if (_url.Length == 0) RemoveSprite(false);
            else LoadSprite();
        }
    }

    /// <summary>The atlas frame to show.</summary>
    public string frameName
    {
        get => _frameName;
        set
        {
            if (value == _frameName) return;
            _frameName = value ?? "";
            if (_frameName.Length == 0) RemoveSprite(false);
            else ShowSprite();
        }
    }

    /// <summary>The loaded asset shown.</summary>
    public ResManager.Asset? asset => _asset;

    /// <summary>The request this component makes for an address: an atlas for ".xml" addresses, else a sprite.</summary>
    public static ResManager.Asset CreateAsset(string url, bool textureReadonly) => new()
    {
        url = url,
        path = AssetPath.StreamingAssets,
        meshType = SpriteMeshType.FullRect,
        warpMode = TextureWrapMode.Clamp,
        textureReadonly = textureReadonly,
        type = url.IndexOf(AtlasMark, StringComparison.Ordinal) > 0 ? AssetType.Sprites : AssetType.Sprite,
    };

    void StripSearchPath()
    {
        if (!ResManager.IsInited()) return;
        var searchPath = ResManager.Instance.searchPath;
        if (searchPath.Length > 0 && _url.StartsWith(searchPath, StringComparison.Ordinal)) _url = _url[searchPath.Length..];
    }

    protected override void OnCreate()
    {
        m_Image = GetComponent<Image>();
        if (m_Image is not null && m_Image.Sprite is null) m_Image.Sprite = transparentSprite;
    }

    protected override void OnFirstFrame()
    {
        _started = true;
        if (autoLoad) LoadSprite();
    }

    protected override void OnDisabled()
    {
        if (replaceMatTexture && restoreOnDisable && material is not null) material.SetTexture(nameId, prevTex);
    }

    protected override void OnDestroyed()
    {
        if (!cacheAsset && autoDisposeAsset) RemoveSprite(true);
    }
}
