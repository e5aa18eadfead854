using Engine.Core;
using Engine.Skeleton;
using Shell.Services;

namespace GameModule.Games.Dressup;

/// <summary>
/// Dresses the figure with the shell's avatar operations and keeps it moving: it idles, waves at
/// every change and jumps for joy when a player is saved, then goes back to idling.
/// </summary>
public sealed class DressupFigure : Behaviour
{
    public SkeletonAnimation? skeleton;

    /// <summary>What the figure wears now.</summary>
    public DressupLook Look { get; private set; } = DressupLook.Default;

    protected override void OnCreate() => skeleton ??= SceneObject.GetComponent<SkeletonAnimation>();

    // Every picture the dressing put on is a texture of its own, held until released: they go
    // with the figure (its bare body's pictures belong to the bundle and stay).
    protected override void OnDestroyed()
    {
        if (skeleton is null) return;
        foreach (var slot in skeleton.Slots)
            foreach (var attachment in slot.Attachments)
                if (attachment.Image is { } image && image.Texture != attachment.Data.Image?.Texture) image.Texture.Release();
    }

    protected override void OnFrame()
    {
        if (skeleton is { IsComplete: true }) skeleton.Play("idle", loop: true, crossfade: 0.3f);
    }

    /// <summary>Puts on a whole look: clothes, hair and its colour, skin and decorations.</summary>
    public void Wear(DressupLook look)
    {
        Look = look;
        Util.LoadPlayerCloth(skeleton, Item(DressupKind.Clothes, look.Cloth).Url);
        Util.ChangePlayerHair(skeleton, Item(DressupKind.Hair, look.Hair).Url, HairColour(look));
        ColourHair(look);
        ColourSkin(look);
        foreach (var attachment in DressupWardrobe.DecorationAttachments) skeleton?.ShowAttachment(attachment, false);
        Decorate(DressupLook.Default, look);
    }

    /// <summary>Puts on one item, changing only what it touches.</summary>
    public void PutOn(DressupItem item)
    {
        var before = Look;
        var look = before.With(item);
        Look = look;
        switch (item.Kind)
        {
            case DressupKind.Clothes: Util.LoadPlayerCloth(skeleton, item.Url); break;
            case DressupKind.Hair:
                Util.ChangePlayerHair(skeleton, item.Url, HairColour(look));
                ColourHair(look);
                break;
            case DressupKind.HairColour: ColourHair(look); break;
            case DressupKind.Skin: ColourSkin(look); break;
            default: Decorate(before, look); break;
        }
    }

    public void Wave() => skeleton?.Play("wave", loop: false, crossfade: 0.15f);

    public void Jump() => skeleton?.Play("jump", loop: false, crossfade: 0.1f);

    static DressupItem Item(DressupKind kind, string id) => DressupWardrobe.Find(kind, id) ?? throw new ArgumentException("no " + kind + " " + id);

    static Engine.Rendering.Color HairColour(DressupLook look) => Item(DressupKind.HairColour, look.HairColour).Colour!.Value;

    // The shell colours the front layer; the long styles' back layers take the same colour.
    void ColourHair(DressupLook look)
    {
        var colour = HairColour(look);
        Util.ChangePlayerHairColor(skeleton, colour);
        foreach (var layer in (string[])["hairback", "1_b_1"]) skeleton?.SetAttachmentColor(layer, colour);
    }

    // The shell colours the body; the face, the limbs and the hands are skin too.
    void ColourSkin(DressupLook look)
    {
        var colour = Item(DressupKind.Skin, look.Skin).Colour!.Value;
        Util.ChangePlayerFuse(skeleton, colour);
        foreach (var part in Util.defaultBody) skeleton?.SetAttachmentColor(part, colour);
    }

    // Only what changed: a decoration that stays on is not loaded again, so it never blinks.
    void Decorate(DressupLook before, DressupLook after)
    {
        if (skeleton is null) return;
        foreach (var id in before.DecorationIds.Except(after.DecorationIds))
        {
            var item = Item(DressupKind.Decoration, id);
            skeleton.ShowAttachment(item.Slot, false);
            // A crown of the veil family brought the veil.
            if (item.Slot == "crown") skeleton.ShowAttachment("tousha", false);
        }
        foreach (var id in after.DecorationIds.Except(before.DecorationIds))
        {
            var item = Item(DressupKind.Decoration, id);
            Util.ChangePlayerDeco(skeleton, item.Slot, item.Url);
        }
    }
}
