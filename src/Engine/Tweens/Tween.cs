using Engine.Core;

namespace Engine.Tweens;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    Restart = 0,
    Yoyo = 1,
}

/// <summary>
/// A value animated over time: after its delay it moves from the value at its start to its end
/// value along an ease, then calls its completion. Killing it stops it, with or without completing.
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of tweens that set none: out-quadratic.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    float _elapsed;
    bool _started;
    int _loopsDone;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>What the tween animates (a transform, a group, an image); used to kill all tweens of a target.</summary>
    public object? Target { get; }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>Runs on real time, ignoring the game's time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Rounds to play (1 by default; -1 for ever).</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    Action? _onComplete;
    Action? _onUpdate;

    public Tween SetEase(Ease ease) { Ease = ease == Ease.Unset ? DefaultEase : ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>With true the tween runs on unscaled (real) time.</summary>
    public Tween SetUpdate(bool unscaledTime) { IsUnscaled = unscaledTime; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }

    /// <summary>Adds a callback for when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Adds a callback after every step.</summary>
    public Tween OnUpdate(Action callback) { _onUpdate += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) Begin();
            Apply(LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f);
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Advances by this frame's time; called by the tween system.</summary>
    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return;
        if (Target is EngineObject { IsAlive: false })
        {
            IsActive = false;
            return;
        }
        _elapsed += IsUnscaled ? unscaledDelta : scaledDelta;
        if (_elapsed < Delay) return;
        if (!_started) Begin();
        var t = Duration <= 0f ? 1f : (_elapsed - Delay) / Duration;
        while (t >= 1f && (Loops < 0 || _loopsDone + 1 < Loops))
        {
            // Another round: keep the time left over.
            _loopsDone++;
            _elapsed -= Duration;
            t = Duration <= 0f ? 1f : (_elapsed - Delay) / Duration;
            if (Duration <= 0f) break;
        }
        var progress = Math.Clamp(t, 0f, 1f);
        var forward = LoopType != LoopType.Yoyo || _loopsDone % 2 == 0;
        var eased = EaseCurves.Evaluate(Ease, progress);
        Apply(forward ? eased : 1f - eased);
        _onUpdate?.Invoke();
        if (t >= 1f && Loops >= 0) Finish();
    }

    void Begin()
    {
        _started = true;
        CaptureStart();
    }

    void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Reads the value the tween starts from (at its start, after the delay).</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 start, 1 end).</summary>
    protected abstract void Apply(float eased);
}

/// <summary>A tween of any value through a getter, a setter and an interpolation.</summary>
public sealed class Tween<T>(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    : Tween(target, duration)
{
    T _start = default!;

    public T EndValue => end;

    protected override void CaptureStart() => _start = getter();
    protected override void Apply(float eased) => setter(lerp(_start, end, eased));
}
