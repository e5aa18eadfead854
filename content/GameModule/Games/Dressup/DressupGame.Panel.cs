/*
 * Builds the wardrobe panel once, then swaps its grid of item buttons whenever another tab is
 * tapped. A tap on an item goes through the figure, which holds the look; the rings are then
 * redrawn from that look, so the panel keeps no record of its own of what is worn. BuildPanel has
 * to run before anything that opens a page or measures the panel.
 */
using Engine.App;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace GameModule.Games.Dressup;

// The wardrobe panel: a row of picture tabs, and below it the items of the open tab in a grid;
// on the right of a wide screen, along the bottom of an upright one.
public sealed partial class DressupGame
{
    const float ItemSize = 190f;
    /// <summary>
    /// Leaves 25 between buttons, enough for a ring, which is 16 larger than its button.
    /// </summary>
    const float ItemStep = 215f;
    const int UprightColumns = 4;
    static readonly Vector2 UprightPanelSize = new(1040f, 660f);

    Image? _panel;
    RectTransform? _grid;
    readonly List<(DressupItem Item, Image Button)> _items = [];
    readonly List<Image> _tabs = [];

    /// <summary>The tab open now, an index into <see cref="DressupWardrobe.Pages"/>.</summary>
    public int Page { get; private set; } = -1;

    /// <summary>The item buttons of the open tab.</summary>
    public IReadOnlyList<(DressupItem Item, Image Button)> Items => _items;

    public IReadOnlyList<Image> Tabs => _tabs;

    void BuildPanel(RectTransform root)
    {
        var upright = UprightFit.Upright;
        _panel = AddImage(root, "Panel", "panel", upright ? new Vector2(0f, 20f) : new Vector2(-30f, 0f), 0f);
        _panel.Type = ImageType.Sliced;
        _panel.Sprite = _panel.Sprite?.WithBorder(new Vector4(72f));
        _panel.PreserveAspect = false;
        var rect = _panel.RectTransform;
        // Wide: a tall panel on the right. Upright: a wide one along the bottom.
        Anchor(rect, upright ? new Vector2(0.5f, 0f) : new Vector2(1f, 0.5f));
        // The pivot matches the anchor, so the position given above is the gap to the screen's
        // edge: 20 from the bottom or 30 from the right.
        rect.Pivot = upright ? new Vector2(0.5f, 0f) : new Vector2(1f, 0.5f);
        rect.SizeDelta = upright ? UprightPanelSize : new Vector2(700f, 1000f);

        for (var i = 0; i < DressupWardrobe.Pages.Count; i++)
        {
            // The tap handler needs its own copy: a captured i would have run past the last page
            // by the time of a tap.
            var page = i;
            // With four pages the tabs sit at x -300, -100, 100, 300 when upright, and at -240,
            // -80, 80, 240 when wide.
            var at = upright ? new Vector2((i - (DressupWardrobe.Pages.Count - 1) / 2f) * 200f, UprightPanelSize.Y / 2 - 100f) : new Vector2(-240f + i * 160f, 400f);
            var tab = AddButton(rect, "Tab" + i, DressupWardrobe.Pages[i].Tab, at, 150f, () => OpenPage(page));
            AddRing(tab, 172f);
            _tabs.Add(tab);
        }
        _grid = new SceneObject("Grid", rect.Transform, rect: true).RectTransform!;
        _grid.SizeDelta = Vector2.Zero;
        _grid.AnchoredPosition = new Vector2(0f, upright ? -90f : -55f);
        // Page starts at -1, so this first call gets past the check for an already open page.
        OpenPage(0);
    }

    void OpenPage(int page)
    {
        if (page == Page) return;
        Page = page;
        for (var i = 0; i < _tabs.Count; i++) Ring(_tabs[i]).SetActive(i == page);
        foreach (var (_, button) in _items) SceneObject.DestroyNow(button.SceneObject);
        _items.Clear();
        var items = DressupWardrobe.Pages[page].Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Wide: three columns, rows downward; item 4 lands at (0, 0). Nine items fill the
            // grid, a tenth would spill over the panel's bottom.
            var position = UprightFit.Upright
                ? GridLayout.Spot(i, items.Count, UprightColumns, new Vector2(ItemStep))
                : new Vector2((i % 3 - 1) * ItemStep, (1 - i / 3) * ItemStep);
            var button = AddButton(_grid!, item.Id, "plate", position, ItemSize, () => PutOn(item));
            AddImage(button.RectTransform, "Icon", item.Icon, Vector2.Zero, ItemSize * 0.8f, item.IconInItsColour ? item.Colour : null).RaycastTarget = false;
            AddRing(button, ItemSize + 16f);
            _items.Add((item, button));
        }
        ShowWorn();
    }

    void PutOn(DressupItem item)
    {
        if (figure is null) return;
        figure.PutOn(item);
        figure.Wave();
        Play(swishSound);
        Log.Info(LogPrefix + "wears " + Describe(figure.Look));
        // All rings are checked again, since one tap can change several: the tiara takes the crown
        // off.
        ShowWorn();
    }

    /// <summary>Rings the items of the open tab that the figure wears.</summary>
    void ShowWorn()
    {
        var look = figure?.Look ?? DressupLook.Default;
        foreach (var (item, button) in _items) Ring(button).SetActive(look.Wears(item));
    }

    void AddRing(Image owner, float size)
    {
        var ring = AddImage(owner.RectTransform, "Ring", "ring", Vector2.Zero, size);
        ring.RaycastTarget = false;
        ring.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Works only on images that went through AddRing, as the ring is found by its name.
    /// </summary>
    static SceneObject Ring(Image owner) => owner.Transform.Find("Ring")!.SceneObject;

    static string Describe(DressupLook look) =>
        string.Join(" ", look.Cloth, look.Hair, look.HairColour, look.Skin, look.Decorations.Length == 0 ? "-" : look.Decorations);
}
