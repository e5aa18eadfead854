using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Shell.Assets;
using Shell.UI;

namespace GameModule.Games.Animals;

/// <summary>
/// The animal wheel: an endless row of animals on a recycling list that glides on after a swipe and
/// snaps an animal into the frame. Tapping an animal plays its call, bounces it, brings it to the
/// frame and puts its name, in the system language, on the name plate.
/// </summary>
public sealed partial class AnimalWheel : Behaviour, IPointerClickHandler
{
    const float GlideSeconds = 0.45f;

    public DynamicUnlimitedList? list;
    public AnimalEntry[] animals = [];

    /// <summary>The atlas description of the animals' pictures (its image lies beside it).</summary>
    public string atlasUrl = "";

    /// <summary>The name plate and its text; the plate stays hidden until the first tap.</summary>
    public RectTransform? plate;
    public Label? nameLabel;

    /// <summary>The animal in the frame once the wheel came to rest; -1 while it has not yet.</summary>
    public int Centred { get; private set; } = -1;

    protected override void OnFirstFrame()
    {
        if (list is null || animals.Length == 0)
        {
            Log.Error("AnimalWheel>>> no list or no animals");
            return;
        }
        plate?.SceneObject.SetActive(false);
        list.StartInit(animals.Length, true, Fill, (item, _) => Centred = item);
        Centred = 0;
    }

    void Fill(int item, RectTransform cell) => cell.SceneObject.GetComponent<AnimalCell>()?.Show(item, atlasUrl, animals[item].frame);

    public void OnPointerClick(PointerEventData eventData)
    {
        // The wheel itself takes the drag, so a swipe ends in a click on it too: that is no tap.
        if (eventData.Dragging) return;
        if (CellUnder(eventData.RawPointerPress) is not { item: >= 0 } cell) return;
        Hear(cell);
    }

    /// <summary>The animal of a tapped cell calls out, shows its name and glides into the frame.</summary>
    public void Hear(AnimalCell cell)
    {
        var animal = animals[cell.item];
        AudioManager.Instance.PlaySoundEffect(animal.call, 1f, 0f);
        cell.Bounce();
        if (nameLabel is not null) AnimalNames.ShowOn(nameLabel, animal, AnimalNames.Current);
        ShowPlate();
        GlideIntoFrame(cell);
        Count(cell.item);
    }

    /// <summary>
    /// Glides the wheel by exactly the tapped cell's distance from the frame. Navigating by item
    /// could take the long way round, since every animal shows more than once on the wheel.
    /// </summary>
    void GlideIntoFrame(AnimalCell cell)
    {
        if (list?.content is not { } content || cell.SceneObject.RectTransform is not { } rect) return;
        var offset = content.AnchoredPosition.X + rect.AnchoredPosition.X - (list.startBirthPos + list.cellSize.X / 2f);
        if (MathF.Abs(offset) < 0.5f) return;
        list.RemoveTween(null, true);
        var start = content.AnchoredPosition.X;
        list.ShowUpdate(start, start - offset, GlideSeconds, (x, _) => content.AnchoredPosition = content.AnchoredPosition with { X = x },
            _ => Centred = cell.item, Ease.OutCubic);
    }

    /// <summary>The cell of the list that holds <paramref name="hit"/>, when it is one.</summary>
    AnimalCell? CellUnder(SceneObject? hit)
    {
        var content = list?.content;
        for (var t = hit?.Transform; t is not null && content is not null; t = t.Parent)
            if (t.Parent == content) return t.SceneObject.GetComponent<AnimalCell>();
        return null;
    }

    void ShowPlate()
    {
        if (plate is null) return;
        var wasHidden = !plate.SceneObject.ActiveSelf;
        plate.SceneObject.SetActive(true);
        Tweens.KillAll(plate, complete: true);
        plate.LocalScale = new Vector3(wasHidden ? 0.6f : 0.92f, wasHidden ? 0.6f : 0.92f, 1f);
        plate.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
    }
}
