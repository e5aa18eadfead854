using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Shell.Assets;

/// <summary>Where a resource lies.</summary>
public enum AssetPath
{
    /// <summary>The package directory.</summary>
    StreamingAssets = 0,
    /// <summary>The engine's resources.</summary>
    Resources = 1,
    /// <summary>The data directory.</summary>
    PersistentData = 2,
    /// <summary>The cache directory.</summary>
    TemporaryCache = 3,
}

/// <summary>What kind of resource is loaded.</summary>
public enum AssetType
{
    Sprite = 0,
    Texture2D = 1,
    /// <summary>A named set of sprites cut from one texture (an atlas).</summary>
    Sprites = 2,
    AudioClip = 3,
    Text = 4,
    Bytes = 5,
}

public sealed partial class ResManager
{
    /// <summary>
    /// One resource request and, once loaded, its result. The record that a load was given is the
    /// one it fills and keeps in the manager's tables.
    /// </summary>
    public sealed class Asset
    {
        public string url = "";
        public AssetType type = AssetType.Sprite;
        public AssetPath path = AssetPath.StreamingAssets;
        public Dictionary<string, Sprite>? sprites;
        public Sprite? _sprite;
        public Texture? texture;
        public AudioClip? audioClip;
        public string? text;
        public byte[]? bytes;
        public SpriteMeshType meshType = SpriteMeshType.FullRect;
        public bool textureReadonly = true;
        public TextureWrapMode warpMode = TextureWrapMode.Clamp;
        public bool useSearchPath = true;
        public bool cached;

        public Asset() { }

        public Asset(string url, AssetType type, AssetPath path, bool cached)
        {
            this.url = url;
            this.type = type;
            this.path = path;
            this.cached = cached;
        }

        /// <summary>The location's name as used in keys.</summary>
        public string pathName => GetPathName(path);

        /// <summary>The loaded sprite; one of the whole texture is made on first use when there is only a texture.</summary>
        public Sprite? sprite
        {
            get
            {
                if (_sprite is null && EngineObject.Alive(texture)) _sprite = CreateSprite(new Vector2(0.5f, 0.5f));
                return _sprite;
            }
        }

        /// <summary>A sprite of the whole texture with the given pivot; none without a texture.</summary>
        public Sprite? CreateSprite(Vector2 pivot) =>
            EngineObject.Alive(texture) ? WholeSprite(texture!, pivot, extrude: 0, SpriteMeshType.FullRect) : null;

        /// <summary>Asks the manager to dispose this asset.</summary>
        public void Dispose()
        {
            if (IsInited()) Instance.DisposeAsset(this);
        }

        internal string Key => pathName + url;
    }

    /// <summary>A sprite covering a whole texture at 100 pixels per unit.</summary>
    internal static Sprite WholeSprite(Texture texture, Vector2 pivot, uint extrude, SpriteMeshType meshType)
    {
        var sprite = Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), pivot, 100f, extrude, meshType);
        sprite.Name = texture.Name;
        return sprite;
    }

    internal static string GetPathName(AssetPath path) => path switch
    {
        AssetPath.StreamingAssets => "StreamingAssets",
        AssetPath.PersistentData => "PersistentData",
        AssetPath.TemporaryCache => "TemporaryCache",
        _ => "Resources",
    };
}
