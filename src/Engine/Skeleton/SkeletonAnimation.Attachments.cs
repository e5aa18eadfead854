using System.Numerics;
using Engine.Rendering;

namespace Engine.Skeleton;

// Operations on attachments by name, for dressing a figure.
public sealed partial class SkeletonAnimation
{
    /// <summary>The first attachment of that name in drawing order, or none.</summary>
    public RegionAttachment? FindAttachment(string name)
    {
        EnsureBuilt();
        foreach (var slot in _slots)
            foreach (var attachment in slot.Attachments)
                if (attachment.Name == name) return attachment;
        return null;
    }

    public bool HasAttachment(string name) => FindAttachment(name) is not null;

    /// <summary>Shows or hides an attachment; false when there is none of that name.</summary>
    public bool ShowAttachment(string name, bool visible = true)
    {
        if (FindAttachment(name) is not { } attachment) return false;
        attachment.Visible = visible;
        return true;
    }

    /// <summary>Gives an attachment a whole texture as its picture.</summary>
    public bool SetAttachmentImage(string name, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (FindAttachment(name) is not { } attachment) return false;
        attachment.Image = AttachmentImage.Of(texture);
        return true;
    }

    /// <summary>Gives an attachment a sprite as its picture.</summary>
    public bool SetAttachmentImage(string name, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (FindAttachment(name) is not { } attachment) return false;
        attachment.Image = AttachmentImage.Of(sprite);
        return true;
    }

    /// <summary>Sets the colour of an attachment's material.</summary>
    public bool SetAttachmentColor(string name, Color color)
    {
        if (FindAttachment(name) is not { } attachment) return false;
        attachment.Material.Color = color;
        return true;
    }

    /// <summary>Moves an attachment by a distance in world units, as the figure stands now.</summary>
    public bool MoveAttachment(string name, Vector3 worldDelta)
    {
        if (FindAttachment(name) is not { } attachment || SkeletonData is not { } data) return false;
        // World direction into the figure's space (translation ignored), then into skeleton pixels.
        var local = Vector3.TransformNormal(worldDelta, Transform.WorldToLocal) * data.PixelsPerUnit;
        attachment.Offset += new Vector2(local.X, local.Y);
        return true;
    }
}
