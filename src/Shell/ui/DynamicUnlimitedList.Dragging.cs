using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;

namespace Shell.UI;

public partial class DynamicUnlimitedList
{
    const float FlingFactor = 20f;
    const float FlingSpeed = 500f;
    const float MaxFlingSeconds = 4f;
    const float ReportDelay = 0.05f;

    // The frame of the latest drag step: the event system delivers the release frame's movement as
    // a drag step before the end, and that step is the fling.
    long _lastDragFrame = -1;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isInit) isPointerDown = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (isInit) isPointerDown = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isInit || !isPointerDown) return;
        isBeginDrag = true;
        if (!ToViewPoint(eventData)) return;
        beginDragPos = oldDragPos = Axis(posVe2);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isInit || !isPointerDown || !isBeginDrag || !ToViewPoint(eventData)) return;
        RemoveTween(null, true);
        oldDragPos = beginDragPos;
        var pointer = Axis(posVe2);
        SetContentAxis(ContentAxis + (pointer - beginDragPos));
        beginDragPos = pointer;
        _lastDragFrame = World.Current.Clock.FrameCount;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isInit || !isBeginDrag) return;
        isBeginDrag = false;
        if (!ToViewPoint(eventData)) return;
        var pointer = Axis(posVe2);
        var movedThisFrame = _lastDragFrame == World.Current.Clock.FrameCount && pointer == beginDragPos;
        if (!movedThisFrame)
        {
            oldDragPos = beginDragPos;
            beginDragPos = pointer;
        }
        DragEndMove();
    }

    /// <summary>
    /// The glide after a drag: on from where the content is by twenty times the last step, snapped to
    /// a rest position when cells align, slower for longer flings.
    /// </summary>
    void DragEndMove()
    {
        var fling = (beginDragPos - oldDragPos) * FlingFactor;
        var start = ContentAxis;
        var target = start + fling;
        if (isAlignItems) target = startBirthPos + MathF.Round((target - startBirthPos) / curItemDis) * curItemDis;
        if (target == start)
        {
            ScheduleReport();
            return;
        }
        var seconds = MathF.Min(MathF.Abs(fling) / FlingSpeed, MaxFlingSeconds);
        ShowUpdate(start, target, seconds, (value, _) => SetContentAxis(value), _ => ScheduleReport(), Ease.OutExpo);
    }

    /// <summary>Starts a glide of the content from <paramref name="start"/> to <paramref name="end"/> on real time and records it until it ends.</summary>
    public Tween ShowUpdate(float start, float end, float duration, Action<float, Tween>? onStep, Action<Tween>? onComplete, Ease ease)
    {
        Tween? glide = null;
        glide = Tweens.Float(start, end, duration, value => onStep?.Invoke(value, glide!), this).SetEase(ease).SetUpdate(true);
        glide.OnComplete(() =>
        {
            lTween.Remove(glide);
            onComplete?.Invoke(glide);
        });
        lTween.Add(glide);
        return glide;
    }

    /// <summary>With <paramref name="isDestroy"/>, kills every glide; otherwise kills the given one.</summary>
    public void RemoveTween(Tween? tween, bool isDestroy)
    {
        if (isDestroy)
        {
            foreach (var glide in lTween) glide.Kill();
            lTween.Clear();
            return;
        }
        if (tween is null) return;
        tween.Kill();
        lTween.Remove(tween);
    }

    void ScheduleReport() => StartTask(ReportAfterDelay());

    IEnumerator ReportAfterDelay()
    {
        yield return new WaitSeconds(ReportDelay);
        // A callback bound to no object, or to one that is gone, is not called.
        if (dragEndCallBack is not { Target: not null } report || report.Target is EngineObject { IsAlive: false } || content is null) yield break;
        var p = (ContentAxis - startBirthPos) / curItemDis;
        // Horizontal positions count cells the other way, as the window and navigation do.
        var k = isVertical ? (int)MathF.Round(p) : -(int)MathF.Round(p);
        report(Wrap(k), CellAt(k));
    }

    bool ToViewPoint(PointerEventData eventData) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(thisRect!, eventData.Position, eventData.PressEventCamera, out posVe2);

    float Axis(Vector2 point) => isVertical ? point.Y : point.X;

    /// <summary>The content's anchored position along the axis.</summary>
    float ContentAxis => content is null ? 0f : Axis(content.AnchoredPosition);

    void SetContentAxis(float value)
    {
        if (content is null) return;
        var p = content.AnchoredPosition;
        content.AnchoredPosition = isVertical ? p with { Y = value } : p with { X = value };
    }
}
