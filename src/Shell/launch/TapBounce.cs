using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Shell.Launch;

/// <summary>A small squeeze while a control is held and a springy return when it is let go.</summary>
public sealed class TapBounce : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Scale while held.</summary>
    public float pressedScale = 0.88f;

    Vector3 _rest = Vector3.One;

    protected override void OnCreate() => _rest = Transform.LocalScale;

    public void OnPointerDown(PointerEventData eventData)
    {
        Tweens.KillAll(Transform);
        Transform.TweenScale(_rest * pressedScale, 0.08f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Tweens.KillAll(Transform);
        Transform.TweenScale(_rest, 0.3f).SetEase(Ease.OutBack);
    }
}
