using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Skeleton;

/// <summary>A bone of the setup pose: its parent (-1 for a root) and its pose relative to the parent, in skeleton pixels.</summary>
public sealed record BoneData(string Name, int Parent, Vector2 Position, float Rotation, Vector2 Scale);

/// <summary>
/// An image attachment of a slot in the setup pose: where it sits on its bone, its size (zero: the
/// image's own pixel size), its tint and whether it is shown at start.
/// </summary>
public sealed record RegionAttachmentData(string Name, AttachmentImage? Image, Vector2 Position, float Rotation, Vector2 Size, Color Color, bool Visible);

/// <summary>The picture of an attachment: a texture, the part of it drawn (0..1 from the top left) and that part's size in pixels.</summary>
public readonly record struct AttachmentImage(Texture Texture, RectF Uv, Vector2 PixelSize)
{
    public static AttachmentImage Of(Texture texture) => new(texture, new RectF(0, 0, 1, 1), new Vector2(texture.Width, texture.Height));

    public static AttachmentImage Of(Sprite sprite) => new(sprite.Texture, sprite.UvRect, sprite.Rect.Size);
}

/// <summary>A slot: a place in the drawing order on one bone, holding its attachments (drawn in order).</summary>
public sealed record SlotData(string Name, int Bone, RegionAttachmentData[] Attachments);

/// <summary>
/// The description of a 2D skeleton, loaded from a bundle's skeleton file: bones, slots with their
/// region attachments, and the keyframed animations. Shared by every figure made from it.
/// </summary>
public sealed class SkeletonData : EngineObject
{
    internal SkeletonData(string name, float pixelsPerUnit, BoneData[] bones, SlotData[] slots, Dictionary<string, SkeletonClip> clips)
    {
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
        Bones = bones;
        Slots = slots;
        Clips = clips;
    }

    /// <summary>Skeleton pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Bones, every parent before its children.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>Slots in drawing order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    /// <summary>Animations by name (names ignore case).</summary>
    public IReadOnlyDictionary<string, SkeletonClip> Clips { get; }

    public int FindBone(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
            if (Bones[i].Name == name) return i;
        return -1;
    }

    /// <summary>Forgets the description; figures made from it keep their copy of the pose.</summary>
    public void Release() => MarkDead();
}
