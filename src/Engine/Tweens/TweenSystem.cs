/*
 * Advances the world's running tweens once per BeforeDraw. Tweens may be started or killed while
 * the loop runs, so neither changes the main list then: Add parks new ones in a second list, and
 * killed ones stay, inactive, until the sweep after the loop. The two lists are merged at that
 * point, and detaching the system empties both.
 */
using Engine.App;
using Engine.Core;

namespace Engine.Tweens;

/// <summary>Steps every running tween once per frame, after the late steps and before layout and drawing.</summary>
public sealed class TweenSystem : FrameSystem
{
    readonly List<Tween> _tweens = [];
    readonly List<Tween> _adding = [];
    bool _stepping;

    /// <summary>The tween system of the running world.</summary>
    internal static TweenSystem Current =>
        World.Current.GetSystem<TweenSystem>() ?? throw new InvalidOperationException("No tween system runs in this world");

    /// <summary>Tweens that have neither completed nor been killed.</summary>
    public int RunningCount
    {
        get
        {
            // Killed and completed tweens stay listed until the next sweep, so the list sizes
            // would count too many.
            var count = 0;
            foreach (var t in _tweens) if (t.IsActive) count++;
            foreach (var t in _adding) if (t.IsActive) count++;
            return count;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        if (_stepping) _adding.Add(tween);
        else _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of a target; returns how many were running.</summary>
    internal int KillAll(object target, bool complete)
    {
        var killed = 0;
        killed += Kill(_tweens, target, complete);
        killed += Kill(_adding, target, complete);
        return killed;
    }

    static int Kill(List<Tween> tweens, object target, bool complete)
    {
        var killed = 0;
        // Indexed with a live Count, so a Kill that leads to a new tween does not break the walk
        // as a foreach would.
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public override void BeforeDraw()
    {
        if (_tweens.Count == 0 && _adding.Count == 0) return;
        var scaled = World.Clock.DeltaTime;
        var unscaled = World.Clock.UnscaledDeltaTime;
        _stepping = true;
        for (var i = 0; i < _tweens.Count; i++)
        {
            // A tween that throws is logged and killed, so the others still step and it does not
            // throw again next frame.
            try { _tweens[i].Step(scaled, unscaled); }
            catch (Exception e)
            {
                Log.Exception(e, "TWEEN: ");
                _tweens[i].Kill();
            }
        }
        _stepping = false;
        _tweens.RemoveAll(static t => !t.IsActive);
        // Tweens started during the loop join here and get their first step next frame.
        _tweens.AddRange(_adding);
        _adding.Clear();
    }

    protected override void OnDetached()
    {
        _tweens.Clear();
        _adding.Clear();
    }
}
