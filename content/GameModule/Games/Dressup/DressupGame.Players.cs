using Engine.App;
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace GameModule.Games.Dressup;

// The saved players: a card per slot under the home button (beside it on upright screens), each
// showing the look saved in it, and the save button below them (top right when upright). Tapping a card picks it and puts its look on the figure.
public sealed partial class DressupGame
{
    readonly List<Image> _cards = [];
    IReadOnlyDictionary<string, DressupLook> _players = new Dictionary<string, DressupLook>();

    /// <summary>The slot the save button saves into.</summary>
    public string SelectedSlot { get; private set; } = DressupWardrobe.PlayerSlots[0];

    /// <summary>The saved players as the cards show them, by slot.</summary>
    public IReadOnlyDictionary<string, DressupLook> Players => _players;

    public IReadOnlyList<Image> Cards => _cards;

    /// <summary>How many times a player was saved since the game opened.</summary>
    public int Saves { get; private set; }

    void BuildPlayers(RectTransform root)
    {
        _players = DressupPlayers.List();
        var slots = DressupWardrobe.PlayerSlots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            // Wide: a column under the home button. Upright: a row beside it.
            var card = UprightFit.Upright
                ? AddButton(root, "Card_" + slot, "card_" + slot, new Vector2(LeftColumn + (i + 1) * UprightCardStep, TopRow), ButtonSize, () => Pick(slot))
                : AddButton(root, "Card_" + slot, "card_" + slot, new Vector2(LeftColumn, 190f - i * 190f), ButtonSize, () => Pick(slot));
            Anchor(card.RectTransform, UprightFit.Upright ? new Vector2(0f, 1f) : new Vector2(0f, 0.5f));
            var portrait = new SceneObject("Portrait", card.Transform, rect: true).RectTransform!;
            portrait.SizeDelta = new Vector2(ButtonSize);
            portrait.AnchoredPosition = new Vector2(10f, -8f);
            foreach (var part in (string[])["mini_shirt", "mini_face", "mini_eyes", "mini_hair"])
                AddImage(portrait, part, part, Vector2.Zero, ButtonSize * 0.78f).RaycastTarget = false;
            AddRing(card, ButtonSize + 16f);
            _cards.Add(card);
            ShowCard(slot, pop: false);
        }
        // Wide: the bottom of the left column. Upright: the top right corner.
        var save = UprightFit.Upright
            ? AddButton(root, "Save", "save", new Vector2(-LeftColumn, TopRow), 190f, SaveSelected)
            : AddButton(root, "Save", "save", new Vector2(LeftColumn, 125f), 190f, SaveSelected);
        Anchor(save.RectTransform, UprightFit.Upright ? Vector2.One : Vector2.Zero);
        ShowSelection();
    }

    void Pick(string slot)
    {
        SelectedSlot = slot;
        ShowSelection();
        // A saved player comes back (with a wave); an empty card gets a wave for the look on now.
        if (_players.ContainsKey(slot)) WearSelected();
        else figure?.Wave();
    }

    /// <summary>The figure takes the selected slot's saved look, or the first look when it is empty.</summary>
    void WearSelected()
    {
        if (figure is null) return;
        figure.Wear(_players.GetValueOrDefault(SelectedSlot) ?? DressupLook.Default);
        figure.Wave();
        ShowWorn();
    }

    void SaveSelected()
    {
        if (figure is null) return;
        DressupPlayers.Save(SelectedSlot, figure.Look);
        _players = DressupPlayers.List();
        Saves++;
        Log.Info(LogPrefix + "saved " + SelectedSlot + ": " + Describe(figure.Look) + "; players " + string.Join(",", _players.Keys));
        ShowCard(SelectedSlot, pop: true);
        figure.Jump();
        Play(cheerSound);
        Celebrate();
    }

    void ShowSelection()
    {
        for (var i = 0; i < _cards.Count; i++) Ring(_cards[i]).SetActive(DressupWardrobe.PlayerSlots[i] == SelectedSlot);
    }

    // An empty card shows only its picture; a saved one a small portrait in the saved colours.
    void ShowCard(string slot, bool pop)
    {
        var card = _cards[DressupWardrobe.PlayerSlots.ToList().IndexOf(slot)];
        var portrait = card.Transform.Find("Portrait")!;
        var saved = _players.GetValueOrDefault(slot);
        portrait.SceneObject.SetActive(saved is not null);
        if (saved is null) return;
        Tint(portrait, "mini_shirt", DressupWardrobe.Find(DressupKind.Clothes, saved.Cloth)?.Colour);
        Tint(portrait, "mini_face", DressupWardrobe.Find(DressupKind.Skin, saved.Skin)?.Colour);
        Tint(portrait, "mini_hair", DressupWardrobe.Find(DressupKind.HairColour, saved.HairColour)?.Colour);
        if (!pop) return;
        portrait.LocalScale = Vector3.Zero;
        portrait.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
    }

    static void Tint(Transform portrait, string part, Color? colour) =>
        portrait.Find(part)!.SceneObject.GetComponent<Image>()!.Color = colour ?? Color.White;

    // Soft stars drift out from the figure and fade: a reward without flashing.
    void Celebrate()
    {
        if (figure is null || Engine.Rendering.Camera.Main is not { } camera) return;
        var scale = SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        var feet = camera.WorldToScreenPoint(figure.Transform.Position);
        var burst = new SceneObject("Celebration", Transform, rect: true).RectTransform!;
        Anchor(burst, Vector2.Zero);
        burst.AnchoredPosition = new Vector2(feet.X / scale, feet.Y / scale + 380f);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var star = AddImage(burst, "Star" + i, "star", Vector2.Zero, 90f);
            star.RaycastTarget = false;
            star.RectTransform.TweenAnchoredPosition(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 330f, 1.2f).SetEase(Ease.OutQuad);
            star.TweenAlpha(0f, 1.4f).SetEase(Ease.InQuad);
        }
        SceneObject.Destroy(burst.SceneObject, 1.5f);
    }
}
