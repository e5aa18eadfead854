using Color = Engine.Rendering.Color;

namespace GameModule.Games.Dressup;

/// <summary>What a wardrobe item changes.</summary>
public enum DressupKind
{
    Clothes = 0,
    Hair = 1,
    HairColour = 2,
    Skin = 3,
    Decoration = 4,
}

/// <summary>
/// One thing to put on: its picture on the button (<paramref name="Icon"/>, a sprite of the game's
/// bundle), its colour (an outfit's main colour, a hair colour or a skin tone), the image folder or file it comes from below the
/// player folder, and for a decoration the attachment it goes on.
/// </summary>
public sealed record DressupItem(DressupKind Kind, string Id, string Icon, string Url = "", Color? Colour = null, string Slot = "")
{
    /// <summary>Colour dots and faces are white pictures painted in the item's colour; other icons have their own colours.</summary>
    public bool IconInItsColour => Kind is DressupKind.HairColour or DressupKind.Skin;
}

/// <summary>Everything the game offers, by category, and the slots players are saved in.</summary>
public static class DressupWardrobe
{
    public static readonly Color Brown = Color.FromBytes(138, 85, 58);

    /// <summary>Each outfit's main colour, which a saved player's card shows.</summary>
    public static readonly IReadOnlyList<DressupItem> Clothes =
    [
        new(DressupKind.Clothes, "sunny", "icon_cloth_sunny", "sunny/", Colour: Color.FromBytes(255, 200, 61)),
        new(DressupKind.Clothes, "berry", "icon_cloth_berry", "berry/", Colour: Color.FromBytes(255, 111, 168)),
        new(DressupKind.Clothes, "leaf", "icon_cloth_leaf", "leaf/", Colour: Color.FromBytes(76, 201, 107)),
        new(DressupKind.Clothes, "sky", "icon_cloth_sky", "sky/", Colour: Color.FromBytes(77, 150, 255)),
    ];

    public static readonly IReadOnlyList<DressupItem> Hair =
    [
        new(DressupKind.Hair, "bob", "icon_hair_bob", "hair/kids/bob/"),
        new(DressupKind.Hair, "long", "icon_hair_long", "hair/kids/long/"),
        new(DressupKind.Hair, "puff", "icon_hair_puff", "hair/kids/puff/"),
        new(DressupKind.Hair, "spiky", "icon_hair_spiky", "hair/kids/spiky/"),
    ];

    /// <summary>Hair colours, then skin tones: one page of colour dots and faces.</summary>
    public static readonly IReadOnlyList<DressupItem> Colours =
    [
        new(DressupKind.HairColour, "brown", "blob", Colour: Brown),
        new(DressupKind.HairColour, "black", "blob", Colour: Color.FromBytes(70, 56, 72)),
        new(DressupKind.HairColour, "gold", "blob", Colour: Color.FromBytes(250, 206, 100)),
        new(DressupKind.HairColour, "ginger", "blob", Colour: Color.FromBytes(232, 118, 60)),
        new(DressupKind.HairColour, "pink", "blob", Colour: Color.FromBytes(255, 140, 200)),
        new(DressupKind.Skin, "light", "skin_face", Colour: Color.FromBytes(255, 226, 204)),
        new(DressupKind.Skin, "peach", "skin_face", Colour: Color.FromBytes(246, 196, 156)),
        new(DressupKind.Skin, "tan", "skin_face", Colour: Color.FromBytes(206, 146, 104)),
        new(DressupKind.Skin, "deep", "skin_face", Colour: Color.FromBytes(146, 96, 66)),
    ];

    /// <summary>The first takes every decoration off; the crown and the tiara share the crown's place.</summary>
    public static readonly IReadOnlyList<DressupItem> Decorations =
    [
        new(DressupKind.Decoration, "none", "icon_deco_none"),
        new(DressupKind.Decoration, "crown", "icon_deco_crown", "deco/crown/gold", Slot: "crown"),
        // Its path's second part "tousha" brings the veil ("deco/tousha/1_1") with the tiara.
        new(DressupKind.Decoration, "tiara", "icon_deco_tiara", "deco/tousha/1", Slot: "crown"),
        new(DressupKind.Decoration, "glasses", "icon_deco_glasses", "deco/glasses/round", Slot: "glasses"),
        new(DressupKind.Decoration, "flower", "icon_deco_flower", "deco/hairpin/flower", Slot: "hairpin"),
    ];

    /// <summary>The pages of the panel, in the order of its tabs.</summary>
    public static readonly IReadOnlyList<(string Tab, IReadOnlyList<DressupItem> Items)> Pages =
        [("tab_clothes", Clothes), ("tab_hair", Hair), ("tab_colours", Colours), ("tab_deco", Decorations)];

    /// <summary>The places players are saved in, each a card with its own picture; the name is the record's "index".</summary>
    public static readonly IReadOnlyList<string> PlayerSlots = ["star", "heart", "moon"];

    /// <summary>The attachments a decoration can occupy, cleared before "none" or a crown change.</summary>
    public static readonly IReadOnlyList<string> DecorationAttachments = ["crown", "tousha", "glasses", "hairpin"];

    public static DressupItem? Find(DressupKind kind, string id) =>
        Pages.SelectMany(p => p.Items).FirstOrDefault(i => i.Kind == kind && i.Id == id);
}
