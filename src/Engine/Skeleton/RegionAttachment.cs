using System.Numerics;
using Engine.Rendering;

namespace Engine.Skeleton;

/// <summary>
/// An image attachment of a figure: shown or hidden, its picture and its own material (so one
/// figure's colours never change another's), and any offset it was moved by.
/// </summary>
public sealed class RegionAttachment
{
    internal RegionAttachment(RegionAttachmentData data, Slot slot)
    {
        Data = data;
        Slot = slot;
        Visible = data.Visible;
        Image = data.Image;
        Material = new Material(data.Name);
    }

    public RegionAttachmentData Data { get; }
    public string Name => Data.Name;
    public Slot Slot { get; }

    public bool Visible { get; set; }

    /// <summary>The picture drawn; none draws nothing.</summary>
    public AttachmentImage? Image { get; set; }

    /// <summary>Its colour tints the picture, on top of the attachment's own colour.</summary>
    public Material Material { get; }

    /// <summary>Added to the attachment's place on its bone, in skeleton pixels.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The drawn size in skeleton pixels: the file's, else the picture's own.</summary>
    public Vector2 Size => Data.Size is { X: > 0, Y: > 0 } size ? size : Image?.PixelSize ?? Vector2.Zero;

    /// <summary>Attachment space (pixels, centred on the picture) to skeleton space.</summary>
    internal Matrix3x2 SkeletonTransform =>
        Matrix3x2.CreateRotation(Data.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(Data.Position)
        * Slot.Bone.SkeletonTransform * Matrix3x2.CreateTranslation(Offset);
}

/// <summary>A place in the drawing order on a bone, holding attachments drawn in their order.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Attachments = [.. data.Attachments.Select(a => new RegionAttachment(a, this))];
    }

    public SlotData Data { get; }
    public string Name => Data.Name;
    public Bone Bone { get; }
    public IReadOnlyList<RegionAttachment> Attachments { get; }
}
