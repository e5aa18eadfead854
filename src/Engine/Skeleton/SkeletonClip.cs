using System.Numerics;

namespace Engine.Skeleton;

/// <summary>One key of a timeline: a time in seconds and its value (an angle uses only X).</summary>
public readonly record struct SkeletonKey(float Time, Vector2 Value);

/// <summary>
/// The keys of one bone in one animation. Rotation (degrees) and translation (pixels) add to the
/// setup pose; scale multiplies it. Values between keys are linear; before the first key and after
/// the last the nearest key holds.
/// </summary>
public sealed record BoneTimeline(int Bone, SkeletonKey[] Rotate, SkeletonKey[] Translate, SkeletonKey[] Scale)
{
    public static Vector2 Sample(SkeletonKey[] keys, float time, Vector2 none)
    {
        if (keys.Length == 0) return none;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Value : Vector2.Lerp(a.Value, b.Value, (time - a.Time) / span);
        }
        return keys[^1].Value;
    }
}

/// <summary>A keyframed animation of a skeleton's bones.</summary>
public sealed class SkeletonClip(string name, float duration, BoneTimeline[] timelines)
{
    readonly Dictionary<int, BoneTimeline> _byBone = timelines.ToDictionary(t => t.Bone);

    public string Name { get; } = name;

    /// <summary>Seconds; the last key's time when the file gives none.</summary>
    public float Duration { get; } = duration;

    public IReadOnlyList<BoneTimeline> Timelines { get; } = timelines;

    /// <summary>The keys of a bone, or none when the animation leaves it in its setup pose.</summary>
    public BoneTimeline? TimelineOf(int bone) => _byBone.GetValueOrDefault(bone);
}
