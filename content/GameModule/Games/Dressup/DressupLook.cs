namespace GameModule.Games.Dressup;

/// <summary>
/// How the figure is dressed, by item ids: the outfit, the hairstyle and its colour, the skin tone
/// and the decorations worn (ids in the wardrobe's order, joined by ","). A player's saved record
/// holds exactly these.
/// </summary>
public sealed record DressupLook(string Cloth, string Hair, string HairColour, string Skin, string Decorations = "")
{
    public static readonly DressupLook Default = new("sunny", "bob", "brown", "light");

    public IEnumerable<string> DecorationIds => Decorations.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The look with one item put on. A decoration already worn comes off again; one that takes the
    /// place of another (the tiara and the crown) replaces it; "none" takes every decoration off.
    /// </summary>
    public DressupLook With(DressupItem item) => item.Kind switch
    {
        DressupKind.Clothes => this with { Cloth = item.Id },
        DressupKind.Hair => this with { Hair = item.Id },
        DressupKind.HairColour => this with { HairColour = item.Id },
        DressupKind.Skin => this with { Skin = item.Id },
        _ => this with { Decorations = Decorate(item) },
    };

    string Decorate(DressupItem item)
    {
        if (item.Slot.Length == 0) return "";
        var worn = DecorationIds.ToHashSet();
        if (!worn.Remove(item.Id))
        {
            worn.RemoveWhere(id => DressupWardrobe.Find(DressupKind.Decoration, id)?.Slot == item.Slot);
            worn.Add(item.Id);
        }
        return string.Join(",", DressupWardrobe.Decorations.Where(d => worn.Contains(d.Id)).Select(d => d.Id));
    }

    /// <summary>Whether the item is what the figure wears now (its ring shows on the panel).</summary>
    public bool Wears(DressupItem item) => item.Kind switch
    {
        DressupKind.Clothes => Cloth == item.Id,
        DressupKind.Hair => Hair == item.Id,
        DressupKind.HairColour => HairColour == item.Id,
        DressupKind.Skin => Skin == item.Id,
        _ => item.Slot.Length == 0 ? Decorations.Length == 0 : DecorationIds.Contains(item.Id),
    };

    /// <summary>The player record stored for this look under the player's name.</summary>
    public Dictionary<string, string> ToRecord(string index) => new()
    {
        ["index"] = index,
        ["cloth"] = Cloth,
        ["hair"] = Hair,
        ["haircolor"] = HairColour,
        ["skin"] = Skin,
        ["deco"] = Decorations,
    };

    /// <summary>The look of a stored record; a missing or unknown item keeps the default one.</summary>
    public static DressupLook FromRecord(IReadOnlyDictionary<string, string?> record)
    {
        string Known(string key, DressupKind kind, string fallback) =>
            record.TryGetValue(key, out var id) && id is not null && DressupWardrobe.Find(kind, id) is not null ? id : fallback;

        var decorations = (record.GetValueOrDefault("deco") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(id => DressupWardrobe.Find(DressupKind.Decoration, id)).OfType<DressupItem>()
            .Aggregate(Default with { Decorations = "" }, (look, item) => look.DecorationIds.Contains(item.Id) ? look : look.With(item));
        return new DressupLook(
            Known("cloth", DressupKind.Clothes, Default.Cloth),
            Known("hair", DressupKind.Hair, Default.Hair),
            Known("haircolor", DressupKind.HairColour, Default.HairColour),
            Known("skin", DressupKind.Skin, Default.Skin),
            decorations.Decorations);
    }
}
