using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;

namespace Shell.Assets;

public sealed partial class ResManager
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>What was read for an asset: bytes, or what a web request already decoded from them.</summary>
    readonly record struct Body(byte[]? Bytes, bool Reversed, Texture? Texture = null, AudioClip? Clip = null);

    /// <summary>Turns what was read for an asset into its result and reports success or failure.</summary>
    IEnumerator BuildResult(Asset asset, Body body, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        var bytes = body.Bytes ?? [];
        switch (asset.type)
        {
            case AssetType.Sprite:
            case AssetType.Texture2D:
                var texture = body.Texture ?? DecodeTexture(bytes, body.Reversed, !asset.textureReadonly);
                if (texture is null) break;
                texture.Name = LastComponent(asset.url);
                asset.texture = texture;
                if (asset.type == AssetType.Texture2D) texture.WrapMode = asset.warpMode;
                else
                {
                    texture.WrapMode = TextureWrapMode.Clamp;
                    asset._sprite = WholeSprite(texture, Centre, extrude: 1, asset.meshType);
                }
                HandleLoadedAsset(asset, onLoaded);
                yield break;
            case AssetType.Sprites:
                // Only an ".xml" address is an atlas description; anything else fails, so waiters are released.
                if (!asset.url.EndsWith(AtlasSuffix, StringComparison.Ordinal)) break;
                yield return LoadingSpritesByXML(TextDecoding.Utf8(bytes), asset, onLoaded, onLoadFailed);
                yield break;
            case AssetType.AudioClip:
                var clip = body.Clip ?? AudioClip.FromEncoded(bytes);
                if (clip is null) break;
                clip.Name = asset.url;
                asset.audioClip = clip;
                HandleLoadedAsset(asset, onLoaded);
                yield break;
            case AssetType.Text:
                asset.text = TextDecoding.Utf8(bytes);
                HandleLoadedAsset(asset, onLoaded);
                yield break;
            default:
                asset.bytes = bytes;
                HandleLoadedAsset(asset, onLoaded);
                yield break;
        }
        // Bytes that decode to nothing of the asked kind are a failed load, not a silent one.
        HandleAssetFail(asset, onLoadFailed);
    }

    /// <summary>Decodes image bytes (reversed first for the reversed variant) into a texture, or none.</summary>
    static Texture? DecodeTexture(byte[] bytes, bool reversed, bool readable) =>
        Texture.FromEncoded(reversed ? ReverseBytes(bytes) : bytes, readable);

    /// <summary>The texture of a finished request: decoded by the request, or from its reversed body here.</summary>
    static Texture? TextureOf(Engine.Web.WebRequest request, bool reversed, bool readable) =>
        request.Texture ?? (request.Bytes is { } body ? DecodeTexture(body, reversed, readable) : null);

    static string LastComponent(string url) => url[(url.LastIndexOf('/') + 1)..];
}
