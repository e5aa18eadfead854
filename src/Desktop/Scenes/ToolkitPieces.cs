using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using Shell.UI;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>Every tap on its object gives a small bounce and the pop sound.</summary>
internal sealed class TapFeedback : Behaviour
{
    public AudioSource? sound;

    /// <summary>False: the sound only (for a list that the same press may drag).</summary>
    public bool bounce = true;

    protected override void OnCreate() => IPointerListener.Get(SceneObject).OnDown += (_, _) => Bounce();

    public void Bounce()
    {
        sound?.Play();
        if (!bounce) return;
        Tweens.KillAll(Transform, complete: true);
        Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        Transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }
}

/// <summary>The basket of the drag section: it glows while something hovers over it and bounces and counts a star for each drop.</summary>
internal sealed class DropBasket : Behaviour
{
    public Image? glow;
    public RectTransform? stars;
    public AudioSource? sound;

    void OnHover(SceneObject dragged)
    {
        if (glow is not null) glow.Color = glow.Color with { A = 0.55f };
    }

    void OnDrop(SceneObject dragged)
    {
        if (glow is not null) glow.Color = glow.Color with { A = 0f };
        sound?.Play();
        Transform.LocalScale = new Vector3(1.12f, 0.9f, 1f);
        Transform.TweenScale(Vector3.One, 0.4f).SetEase(Ease.OutElastic);
        if (stars is null) return;
        foreach (var star in stars.Children)
        {
            if (star.SceneObject.ActiveSelf) continue;
            star.SceneObject.SetActive(true);
            star.LocalScale = Vector3.Zero;
            star.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
            break;
        }
    }
}

/// <summary>
/// Puts the ball back home when it was dropped anywhere but in the basket, and cools the basket's
/// glow when the ball moves away.
/// </summary>
internal sealed class BallHandling : Behaviour
{
    public UGUIDrag? drag;
    public Image? basketGlow;

    protected override void OnFirstFrame()
    {
        if (drag is null) return;
        drag.OnEndDragAction += (d, _) =>
        {
            if (d.GetRangeColliders().Length == 0) d.BackPosition(DragBackEffect.TweenPosition);
        };
    }

    void OnHoverOut()
    {
        if (basketGlow is not null) basketGlow.Color = basketGlow.Color with { A = 0f };
    }
}

/// <summary>
/// A short show when the screen opens, so a window run (and its screenshot) sees the parts at work:
/// the ball is carried into the basket and the wheel turns to an item and snaps.
/// </summary>
internal sealed class ToolkitTour : Behaviour
{
    public UGUIDrag? ball;
    public RectTransform? basket;
    public DynamicUnlimitedList? wheel;

    const int TourPointer = -100;

    // A child who takes the ball first has it: the show leaves the ball alone from then on.
    bool _ballTaken;

    protected override void OnFirstFrame()
    {
        if (ball is not null) ball.OnPrevBeginDragAction += (_, e) => _ballTaken |= e is null || e.PointerId != TourPointer;
        StartTask(Run());
    }

    IEnumerator Run()
    {
        yield return new WaitSeconds(0.5f);
        wheel?.NavigateTo(7, 1, 2.5f);
        if (ball?.dragTarget is not { } target || basket is null || _ballTaken) yield break;
        var from = new Vector2(target.Position.X, target.Position.Y);
        var to = new Vector2(basket.Position.X, basket.Position.Y);
        var pointer = new PointerEventData(TourPointer) { Position = from };
        ball.OnPointerDown(pointer);
        const int frames = 60;
        for (var i = 1; i <= frames; i++)
        {
            yield return null;
            if (_ballTaken) yield break;
            var t = i / (float)frames;
            pointer.Position = Vector2.Lerp(from, to, t * t * (3 - 2 * t)) + new Vector2(0, MathF.Sin(t * MathF.PI) * 120f);
            ball.OnDrag(pointer);
        }
        yield return new WaitSeconds(0.6f);
        if (!_ballTaken) ball.OnPointerUp(pointer);
    }
}
