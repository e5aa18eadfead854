/*
 * Decode switches on the kind and builds one object, or an array of sprites, from the bytes. Image
 * kinds pass through DecodeTexture and, for sprites, Cut; the other engine objects go straight to
 * Keep. DecodeTexture and Keep append to the caller's list, which is how ContentBundle later knows
 * what to hand to Release, one object at a time. The class holds no state of its own.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Turns an asset file's bytes into its engine object by kind, for bundles and engine resources
/// alike, and releases such objects again.
/// </summary>
internal static class AssetDecoder
{
    /// <summary>The object for the bytes, or null when they are not of that kind; every engine object made goes into <paramref name="made"/>.</summary>
    /// <exception cref="SceneFileException">A material or template file that cannot be built.</exception>
    public static object? Decode(BundleAssetKind kind, byte[] bytes, string name, SpriteCut[]? cuts, string file, IAssetSource assets, List<EngineObject> made)
    {
        switch (kind)
        {
            case BundleAssetKind.Texture:
                return DecodeTexture(bytes, name, made);
            case BundleAssetKind.Sprite:
                var texture = DecodeTexture(bytes, name, made);
                // Only the first cut counts; a null or empty array gives the whole image. The
                // texture is already in the list, so it is released along with the sprite although
                // the caller gets only the sprite.
                return texture is null ? null : Keep(made, Cut(texture, cuts is [var cut, ..] ? cut : null, name));
            case BundleAssetKind.SpriteSet:
                var sheet = DecodeTexture(bytes, name, made);
                if (sheet is null) return null;
                // An array is not an engine object, so each sprite is recorded singly: three cuts
                // add four objects, the sheet and three sprites. Without cuts the result is still
                // an array, of one sprite named after the asset.
                return cuts is { Length: > 0 } ? cuts.Select(c => Keep(made, Cut(sheet, c, c.Name))!).ToArray() : [Keep(made, Cut(sheet, null, name))!];
            case BundleAssetKind.AudioClip:
                return Keep(made, AudioClip.FromEncoded(bytes, name));
            case BundleAssetKind.Text:
            case BundleAssetKind.Bytes:
                return Keep(made, new TextAsset(bytes, name));
            case BundleAssetKind.Font:
                return Keep(made, Font.FromBytes(bytes, name));
            case BundleAssetKind.Material:
                return Keep(made, MaterialFileReader.Read(bytes, file, name, assets));
            case BundleAssetKind.Template:
                return Keep(made, SceneFileReader.ReadTemplate(bytes, file, assets));
            case BundleAssetKind.Skeleton:
                return Keep(made, Skeleton.SkeletonFileReader.Read(bytes, file, name, assets));
            case BundleAssetKind.Manifest:
                // A manifest record is no EngineObject, so it stays out of the list and is never
                // passed to Release.
                return ManifestRecord.FromJson(bytes);
            // Scene ends here too: ContentBundle builds scenes through TryBuildScene, not as a
            // loaded object.
            default:
                return null;
        }
    }

    /// <summary>Releases an object made by <see cref="Decode"/>; a template is destroyed.</summary>
    public static void Release(EngineObject made)
    {
        switch (made)
        {
            case Texture t: t.Release(); break;
            case Sprite s: s.Release(); break;
            case AudioClip c: c.Release(); break;
            case TextAsset a: a.Release(); break;
            case Font f: f.Release(); break;
            case Material m: m.Release(); break;
            case Skeleton.SkeletonData d: d.Release(); break;
            // Destroying needs a running world; without one the template is left as it is.
            case SceneObject template when World.IsRunning: SceneObject.DestroyNow(template); break;
        }
    }

    static Texture? DecodeTexture(byte[] bytes, string name, List<EngineObject> made)
    {
        var texture = Texture.FromEncoded(bytes);
        if (texture is null) return null;
        texture.Name = name;
        made.Add(texture);
        return texture;
    }

    /// <summary>
    /// With no cut, a 64 by 32 texture gives the rectangle (0, 0, 64, 32), a centred pivot, 100
    /// pixels per unit and no border.
    /// </summary>
    static Sprite Cut(Texture texture, SpriteCut? cut, string name)
    {
        var rect = cut is null ? new RectF(0, 0, texture.Width, texture.Height) : new RectF(cut.X, cut.Y, cut.Width, cut.Height);
        var sprite = Sprite.Create(texture, rect, cut?.Pivot ?? new(0.5f, 0.5f), cut?.PixelsPerUnit ?? 100f, meshType: SpriteMeshType.FullRect,
            border: cut?.BorderVector ?? default);
        sprite.Name = name;
        return sprite;
    }

    /// <summary>
    /// Null passes through unrecorded, so the list never gains a null entry.
    /// </summary>
    static T? Keep<T>(List<EngineObject> made, T? value) where T : EngineObject
    {
        if (value is not null) made.Add(value);
        return value;
    }
}
