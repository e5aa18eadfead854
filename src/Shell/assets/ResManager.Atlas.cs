using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml;
using Engine.Core;
using Engine.Rendering;

namespace Shell.Assets;

// The XML texture atlas: a "TextureAtlas" element whose every child element is one frame with
// name, x, y, width and height in pixels, y measured from the top of the image.
public sealed partial class ResManager
{
    const string AtlasSuffix = ".xml";
    const string AtlasImageSuffix = ".png";

    /// <summary>Loads the atlas image beside a description and cuts the frames; reports success or failure itself.</summary>
    IEnumerator LoadingSpritesByXML(string config, Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        var (first, second) = Variants(GetPath(asset) + AtlasImageName(asset.url), AssetType.Texture2D);
        var readable = !asset.textureReadonly;
        var bytes = ReadVariants(first, second, out var read);
        var texture = bytes is null ? null : DecodeTexture(bytes, read.Reversed, readable);
        if (bytes is null)
        {
            var web = new VariantRequest();
            yield return RequestVariants(first, second, AssetType.Texture2D, readable, web);
            using var request = web.Request!;
            if (!web.Failed)
                texture = TextureOf(request, web.Used.Reversed, readable);
        }

        if (texture is not null)
        {
            texture.Name = LastComponent(AtlasImageName(asset.url));
            texture.WrapMode = TextureWrapMode.Clamp;
            asset.texture = texture;
            if (ReadSpritesByXML(config, asset))
            {
                HandleLoadedAsset(asset, onLoaded);
                yield break;
            }
            // A description that does not parse fails the load instead of leaving it unanswered.
            Release(texture);
            asset.texture = null;
        }
        HandleAssetFail(asset, onLoadFailed);
    }

    /// <summary>The image of a description: its last ".xml" and what follows replaced by ".png".</summary>
    internal static string AtlasImageName(string url)
    {
        var at = url.LastIndexOf(AtlasSuffix, StringComparison.Ordinal);
        return (at < 0 ? url : url[..at]) + AtlasImageSuffix;
    }

    /// <summary>
    /// Parses a description and fills the asset's sprite map from its texture, frame names with "/"
    /// turned into "_". False, leaving the map untouched, when the description does not parse.
    /// </summary>
    internal static bool ReadSpritesByXML(string config, Asset asset)
    {
        var texture = asset.texture!;
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        try
        {
            var document = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(config), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
                document.Load(reader);
            var atlas = document.SelectSingleNode("TextureAtlas") ?? throw new FormatException("no TextureAtlas element");
            foreach (XmlNode node in atlas.ChildNodes)
            {
                if (node is not XmlElement frame) continue;
                var sprite = FrameSprite(frame, texture, asset.meshType);
                sprites[sprite.Name] = sprite;
            }
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException or ArgumentException)
        {
            foreach (var made in sprites.Values) Release(made);
            Engine.App.Log.Warning(LogPrefix + "atlas description unreadable: " + asset.url + " " + e.Message);
            return false;
        }
        asset.sprites = sprites;
        return true;
    }

    static Sprite FrameSprite(XmlElement frame, Texture texture, SpriteMeshType meshType)
    {
        float x = Number(frame, "x"), y = Number(frame, "y"), width = Number(frame, "width"), height = Number(frame, "height");
        // Frames count y from the top; textures count from the bottom.
        var rect = new RectF(x, texture.Height - y - height, width, height);
        var sprite = Sprite.Create(texture, rect, new Vector2(0.5f, 0.5f), 100f, extrude: 1, meshType);
        sprite.Name = frame.GetAttribute("name").Replace('/', '_');
        return sprite;
    }

    static float Number(XmlElement frame, string attribute) =>
        float.Parse(frame.GetAttribute(attribute), NumberStyles.Float, CultureInfo.InvariantCulture);
}
