using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweens;

/// <summary>Starts tweens of transforms, groups, images and plain values, and kills them by target.</summary>
public static class Tweens
{
    static Tween<T> Start<T>(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        TweenSystem.Current.Add(new Tween<T>(target, getter, setter, end, duration, lerp));

    static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = Vector3.Lerp;
    static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = Vector2.Lerp;
    static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Color, Color, float, Color> LerpColor = Color.Lerp;

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Start(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, to, duration, LerpVector3);

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Start(transform, () => transform.Position, v => transform.Position = v, to, duration, LerpVector3);

    /// <summary>Moves a rectangle's anchored position.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Start<Vector2>(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration, LerpVector2);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Start(transform, () => transform.LocalScale, v => transform.LocalScale = v, to, duration, LerpVector3);

    /// <summary>Scales uniformly to <paramref name="to"/> on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) => transform.TweenScale(new Vector3(to), duration);

    /// <summary>Turns the local rotation to Euler angles in degrees, taking each angle the way given (no shortest path).</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 toEulerDegrees, float duration) =>
        Start(transform, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, toEulerDegrees, duration, LerpVector3);

    /// <summary>Fades a canvas group's alpha.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Start(group, () => group.Alpha, v => group.Alpha = v, to, duration, LerpFloat);

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float duration) =>
        Start(graphic, () => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, to, duration, LerpFloat);

    /// <summary>Moves an image's fill amount.</summary>
    public static Tween TweenFill(this Image image, float to, float duration) =>
        Start(image, () => image.FillAmount, v => image.FillAmount = v, to, duration, LerpFloat);

    /// <summary>Changes a graphic's colour.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        Start(graphic, () => graphic.Color, v => graphic.Color = v, to, duration, LerpColor);

    /// <summary>A plain float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each step.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue, object? target = null)        => Start(target, () => from, onValue, to, duration, LerpFloat);

    /// <summary>Kills every tween of a target (with or without completing them); returns how many ran.</summary>
    public static int KillAll(object target, bool complete = false) =>
        World.IsRunning && World.Current.GetSystem<TweenSystem>() is { } system ? system.KillAll(target, complete) : 0;
}
