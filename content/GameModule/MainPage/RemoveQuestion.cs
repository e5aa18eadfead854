using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace GameModule;

/// <summary>
/// Asks, with pictures only, whether a game should go: the game's picture beside a bin, a green
/// tick and a red cross. The dimmed page behind it takes every other touch.
/// </summary>
public sealed class RemoveQuestion : Behaviour
{
    public Image? gamePicture;
    public RectTransform? card;

    Action? _yes;

    /// <summary>True while the question is up.</summary>
    public bool Open => SceneObject.ActiveSelf;

    /// <summary>Builds the question, hidden, over the whole of <paramref name="canvas"/>.</summary>
    public static RemoveQuestion Build(Transform canvas, MainPageArt art)
    {
        var dim = PageParts.Picture(canvas, "RemoveQuestion", null, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var rect = dim.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        dim.Color = new Color(0.16f, 0.12f, 0.3f, 0.45f);
        var question = dim.SceneObject.AddComponent<RemoveQuestion>();
        var centre = new Vector2(0.5f, 0.5f);
        var panel = PageParts.Picture(rect, "Card", art.panel, centre, Vector2.Zero, new Vector2(620, 460));
        question.card = panel.RectTransform;
        question.gamePicture = PageParts.Picture(panel.RectTransform, "Game", null, centre, new Vector2(-95, 70), new Vector2(220, 220), raycast: false);
        PageParts.Picture(panel.RectTransform, "Bin", art.remove, centre, new Vector2(125, 70), new Vector2(150, 150), raycast: false);
        PageParts.Control(panel.RectTransform, "Yes", art.yes, centre, new Vector2(-130, -120), 150, question.OnYes);
        PageParts.Control(panel.RectTransform, "No", art.no, centre, new Vector2(130, -120), 150, question.Close);
        dim.SceneObject.SetActive(false);
        return question;
    }

    /// <summary>Asks about the game pictured by <paramref name="picture"/>; <paramref name="yes"/> runs on the tick.</summary>
    public void Ask(Sprite? picture, Action yes)
    {
        _yes = yes;
        if (gamePicture is not null) gamePicture.Sprite = picture;
        SceneObject.SetActive(true);
        SceneObject.Transform.SetAsLastSibling();
        if (card is null) return;
        card.LocalScale = Vector3.Zero;
        card.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
    }

    public void OnYes()
    {
        var yes = _yes;
        Close();
        yes?.Invoke();
    }

    public void Close()
    {
        _yes = null;
        PageSounds.Tap();
        SceneObject.SetActive(false);
    }
}
