/*
 * Turns the JSON bytes of a skeleton into a SkeletonData in two stages: the serializer fills the
 * private shape classes, then the readers check these and convert them to the runtime records.
 * Bones are read first, because slots and animations refer to bones by name and are resolved to
 * indices through the map built from them. Sprites and textures are looked up in the asset source
 * during the read. Failed checks throw errors made by a FileLocation, which is narrowed with At on
 * the way down so that the message points at the right place.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Skeleton;

/// <summary>
/// Builds a skeleton description from its file (JSON): "pixelsPerUnit", "bones", "slots" with
/// region attachments whose images are assets of the bundle, and "animations" of bone keys.
/// </summary>
internal static class SkeletonFileReader
{
    /// <summary>
    /// The shape classes hold public fields, which the serializer skips unless IncludeFields is
    /// set. Disallowing unmapped members makes a misspelt key a JsonException instead of a setting
    /// that is silently ignored.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // The file's shape; field names are its keys.
#pragma warning disable CS0649 // filled by the JSON reader
    sealed class FileShape { public float pixelsPerUnit = 100; public BoneShape[]? bones; public SlotShape[]? slots; public Dictionary<string, ClipShape>? animations; }
    /// <summary>
    /// Scale starts at 1 because it multiplies: a bone that leaves it out keeps its size, while the
    /// other numbers fall back to 0.
    /// </summary>
    sealed class BoneShape { public string? name; public string? parent; public float x, y, rotation; public float scaleX = 1, scaleY = 1; }
    sealed class SlotShape { public string? name; public string? bone; public AttachmentShape[]? attachments; }
    /// <summary>
    /// Omitted width and height stay 0, which RegionAttachmentData takes as the image's own pixel
    /// size.
    /// </summary>
    sealed class AttachmentShape { public string? name; public ImageShape? image; public float x, y, rotation, width, height; public string? color; public bool visible = true; }
    sealed class ImageShape { public string? asset; public string? bundle; }
    sealed class ClipShape { public float duration; public Dictionary<string, TimelineShape>? bones; }
    /// <summary>
    /// Each inner array is one key, with its time first; Keys checks the row lengths.
    /// </summary>
    sealed class TimelineShape { public float[][]? rotate, translate, scale; }
#pragma warning restore CS0649

    /// <exception cref="SceneFileException">The file cannot be built; the message says where and why.</exception>
    public static SkeletonData Read(byte[] json, string file, string name, IAssetSource assets)
    {
        var where = new FileLocation(file);
        FileShape shape;
        try
        {
            // The JSON text "null" is valid and deserializes to a null reference, so it needs its
            // own error.
            shape = JsonSerializer.Deserialize<FileShape>(json, Options) ?? throw where.Error("a skeleton file is a JSON object");
        }
        catch (JsonException e)
        {
            throw where.Error($"not a skeleton file: {e.Message}");
        }
        if (shape.pixelsPerUnit <= 0) throw where.At("pixelsPerUnit").Error("must be positive");

        var bones = ReadBones(shape.bones ?? [], where.At("bones"));
        // ToDictionary throws on a repeated key, but ReadBones has already rejected repeated
        // names. The index is the position in the bones array, the same numbering that
        // BoneData.Parent uses.
        var boneIndex = bones.Select((b, i) => (b.Name, i)).ToDictionary(p => p.Name, p => p.i, StringComparer.Ordinal);
        var slots = (shape.slots ?? []).Select((s, i) => ReadSlot(s, where.At($"slots[{i}]"), boneIndex, assets)).ToArray();
        var clips = new Dictionary<string, SkeletonClip>(StringComparer.OrdinalIgnoreCase);
        // Assigning through the indexer lets a later name that differs only in case replace the
        // earlier one.
        foreach (var (clipName, clip) in shape.animations ?? [])
            clips[clipName] = ReadClip(clipName, clip, where.At($"animations.{clipName}"), boneIndex);
        return new SkeletonData(name, shape.pixelsPerUnit, bones, slots, clips);
    }

    /// <summary>
    /// Looks for a parent only among the bones already added, so the result holds every parent
    /// before its children and can contain no cycle. With "body" at index 0, an "arm" that names it
    /// gets parent 0; listed the other way round, the read fails.
    /// </summary>
    static BoneData[] ReadBones(BoneShape[] shapes, FileLocation where)
    {
        var bones = new List<BoneData>();
        foreach (var b in shapes)
        {
            if (string.IsNullOrEmpty(b.name)) throw where.Error("a bone needs a name");
            if (bones.Exists(o => o.Name == b.name)) throw where.Error($"bone '{b.name}' is named twice");
            var parent = -1;
            if (b.parent is not null)
            {
                parent = bones.FindIndex(o => o.Name == b.parent);
                if (parent < 0) throw where.Error($"bone '{b.name}': parent '{b.parent}' must come before it");
            }
            bones.Add(new BoneData(b.name, parent, new Vector2(b.x, b.y), b.rotation, new Vector2(b.scaleX, b.scaleY)));
        }
        return [.. bones];
    }

    static SlotData ReadSlot(SlotShape s, FileLocation where, Dictionary<string, int> bones, IAssetSource assets)
    {
        if (string.IsNullOrEmpty(s.name)) throw where.Error("a slot needs a name");
        if (s.bone is null || !bones.TryGetValue(s.bone, out var bone)) throw where.Error($"slot '{s.name}': no bone '{s.bone}'");
        // ToArray runs the checks in the lambda at this point, so a bad attachment fails the read
        // here.
        var attachments = (s.attachments ?? []).Select(a =>
        {
            if (string.IsNullOrEmpty(a.name)) throw where.Error($"slot '{s.name}': an attachment needs a name");
            var at = where.At(a.name);
            return new RegionAttachmentData(a.name, ReadImage(a.image, at, assets), new Vector2(a.x, a.y), a.rotation,
                new Vector2(a.width, a.height), ReadColor(a.color, at), a.visible);
        }).ToArray();
        return new SlotData(s.name, bone, attachments);
    }

    static AttachmentImage? ReadImage(ImageShape? image, FileLocation where, IAssetSource assets)
    {
        // An attachment without an image or asset name is allowed and gets a null image; only a
        // named asset that cannot be found is an error.
        if (image?.asset is not { } asset) return null;
        // The sprite is tried first, so it wins when a sprite and a texture share the name. It
        // brings its own UV rectangle, whereas a texture is used whole.
        if (assets.FindAsset(asset, BundleAssetKind.Sprite, image.bundle) is Sprite sprite) return AttachmentImage.Of(sprite);
        if (assets.FindAsset(asset, BundleAssetKind.Texture, image.bundle) is Texture texture) return AttachmentImage.Of(texture);
        throw where.Error($"no sprite or texture asset '{asset}' in {assets.DescribeSearch(image.bundle)}");
    }

    static Color ReadColor(string? hex, FileLocation where)
    {
        if (hex is null) return Color.White;
        if (hex.Length is 7 or 9 && hex[0] == '#' && uint.TryParse(hex[1..], System.Globalization.NumberStyles.HexNumber, null, out var v))
        {
            // Six digits lack alpha, so they move up one byte and get 0xFF: "#FF8000" parses to
            // 0x00FF8000 and becomes 0xFF8000FF, that is red 255, green 128, blue 0, alpha 255.
            var rgba = hex.Length == 7 ? v << 8 | 0xFF : v;
            return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }
        throw where.Error($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
    }

    static SkeletonClip ReadClip(string name, ClipShape clip, FileLocation where, Dictionary<string, int> bones)
    {
        var timelines = new List<BoneTimeline>();
        var lastKey = 0f;
        foreach (var (boneName, t) in clip.bones ?? [])
        {
            if (!bones.TryGetValue(boneName, out var bone)) throw where.Error($"no bone '{boneName}'");
            var at = where.At(boneName);
            var timeline = new BoneTimeline(bone, Keys(t.rotate, 1, at.At("rotate")), Keys(t.translate, 2, at.At("translate")), Keys(t.scale, 2, at.At("scale")));
            // Keys has ensured rising times, so the last key of a list is its latest. With
            // rotation ending at 0.5 and translation at 0.8, a clip without a positive duration
            // lasts 0.8 seconds; with no keys it lasts 0.
            foreach (var keys in (SkeletonKey[][])[timeline.Rotate, timeline.Translate, timeline.Scale])
                if (keys.Length > 0) lastKey = MathF.Max(lastKey, keys[^1].Time);
            timelines.Add(timeline);
        }
        return new SkeletonClip(name, clip.duration > 0 ? clip.duration : lastKey, [.. timelines]);
    }

    /// <summary>Keys written as [time, value] or [time, x, y], in rising time.</summary>
    static SkeletonKey[] Keys(float[][]? rows, int values, FileLocation where)
    {
        if (rows is null) return [];
        var keys = new SkeletonKey[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row is null || row.Length != values + 1) throw where.Error($"key {i} must be [time, {(values == 1 ? "value" : "x, y")}]");
            // Equal times pass, so two keys at 0.5 make a jump: Sample gives the first one's value
            // at 0.5 and continues from the second just after.
            if (i > 0 && row[0] < keys[i - 1].Time) throw where.Error($"key {i} comes before the key ahead of it");
            keys[i] = new SkeletonKey(row[0], new Vector2(row[1], values == 2 ? row[2] : 0));
        }
        return keys;
    }
}
