using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Time;
using Engine.Tweens;
using Engine.UI;

namespace GameModule;

/// <summary>
/// One game's tile on the main page: its picture, a badge that shows its state, and a ring that
/// follows an install. A tap and a long press are told to the page, which decides what they do.
/// </summary>
public sealed class GameTile : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Seconds a press must last to count as a long press.</summary>
    public const float HoldSeconds = 0.8f;

    public Image? badge;
    public Image? ringTrack;
    public Image? ringFill;

    /// <summary>The badge pictures, by <see cref="TileState"/> value.</summary>
    public Sprite?[] badgeSprites = [];

    public GameEntry Game { get; set; } = new("", 1);
    public TileState State { get; private set; }

    /// <summary>True while the ring is up: an install of this game runs.</summary>
    public bool Installing { get; private set; }

    public event Action<GameTile>? Tapped;
    public event Action<GameTile>? Held;

    float _pressedAt = -1f;
    bool _heldFired;

    /// <summary>Shows <paramref name="state"/> on the badge.</summary>
    public void Show(TileState state)
    {
        State = state;
        if (badge is null) return;
        var index = (int)state;
        badge.Sprite = index < badgeSprites.Length ? badgeSprites[index] : null;
    }

    /// <summary>Puts the ring up at <paramref name="fraction"/> (0..1) of the install.</summary>
    public void ShowProgress(float fraction)
    {
        Installing = true;
        ringTrack?.SceneObject.SetActive(true);
        if (ringFill is null) return;
        ringFill.SceneObject.SetActive(true);
        ringFill.FillAmount = Math.Clamp(fraction, 0f, 1f);
    }

    /// <summary>Takes the ring down.</summary>
    public void EndProgress()
    {
        Installing = false;
        ringTrack?.SceneObject.SetActive(false);
        ringFill?.SceneObject.SetActive(false);
    }

    /// <summary>A gentle shake: "not now", without words.</summary>
    public void Shake()
    {
        Tweens.KillAll(Transform, complete: true);
        Transform.LocalEulerAngles = Vector3.Zero;
        Transform.TweenLocalRotation(new Vector3(0, 0, 8), 0.08f).SetLoops(4, LoopType.Yoyo);
    }

    /// <summary>
    /// "No network", without words: the picture pops up over the tile, which shakes, and fades away.
    /// </summary>
    public void ShowNoNetwork()
    {
        if (Transform.Find("NoNetwork")?.SceneObject is not { } holder)
        {
            holder = new SceneObject("NoNetwork", Transform, rect: true);
            var image = holder.AddComponent<Image>();
            image.Sprite = NoNetworkPicture.Sprite;
            image.RaycastTarget = false;
            var rect = holder.RectTransform!;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = ((RectTransform)Transform).SizeDelta * 0.6f;
        }
        var picture = holder.GetComponent<Image>()!;
        holder.SetActive(true);
        Tweens.KillAll(holder.Transform, complete: false);
        Tweens.KillAll(picture, complete: false);
        picture.Color = Color.White;
        holder.Transform.LocalScale = new Vector3(0.2f);
        holder.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        picture.TweenAlpha(0f, 0.5f).SetDelay(1.6f).OnComplete(() => holder.SetActive(false));
        Shake();
    }

    /// <summary>A happy hop: the game arrived.</summary>
    public void Hop()
    {
        Tweens.KillAll(Transform, complete: true);
        Transform.LocalScale = new Vector3(1.15f, 1.15f, 1f);
        Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutElastic);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressedAt = GameTime.UnscaledTime;
        _heldFired = false;
        Tweens.KillAll(Transform, complete: true);
        Transform.TweenScale(0.9f, 0.08f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressedAt = -1f;
        Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // The release that ends a long press is not also a tap.
        if (!_heldFired) Tapped?.Invoke(this);
    }

    protected override void OnFrame()
    {
        if (_pressedAt < 0f || _heldFired || GameTime.UnscaledTime - _pressedAt < HoldSeconds) return;
        _heldFired = true;
        Held?.Invoke(this);
    }
}
