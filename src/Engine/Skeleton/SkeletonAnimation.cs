using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Skeleton;

/// <summary>
/// A 2D skeletal figure on a scene object: the bones and slots of a skeleton description, played by
/// its keyframed animations (looped or once, crossfaded), drawn through the main camera.
/// Skeleton pixels become world units by the description's pixels per unit, then the object's transform.
/// </summary>
public sealed partial class SkeletonAnimation : ScreenDrawable
{
    // Fields, so scene files and template copies carry them.
    SkeletonData? _skeletonData;
    string? _animationName;
    bool _loop = true;
    float _timeScale = 1f;
    Color _color = Color.White;

    [NonSerialized] SkeletonData? _built;
    [NonSerialized] Bone[] _bones = [];
    [NonSerialized] Slot[] _slots = [];
    [NonSerialized] Track _current;
    [NonSerialized] Track _previous;
    [NonSerialized] float _fadeElapsed;
    [NonSerialized] float _fadeDuration;

    /// <summary>One animation being played: its clip, its own clock and whether it loops.</summary>
    struct Track
    {
        public SkeletonClip? Clip;
        public float Time;
        public bool Loop;

        public readonly float ClipTime => Clip is null || Clip.Duration <= 0 ? 0 : Loop ? Time % Clip.Duration : MathF.Min(Time, Clip.Duration);
    }

    /// <summary>The description; setting it builds the figure anew in its setup pose.</summary>
    public SkeletonData? SkeletonData
    {
        get => Alive(_skeletonData) ? _skeletonData : null;
        set
        {
            _skeletonData = value;
            Build();
        }
    }

    /// <summary>The animation played on start (and the one playing now).</summary>
    public string? AnimationName => _current.Clip?.Name ?? _animationName;

    /// <summary>Seconds into the current animation (wrapped when it loops).</summary>
    public float AnimationTime => _current.ClipTime;

    /// <summary>True once an animation played once has reached its end.</summary>
    public bool IsComplete => _current is { Clip: not null, Loop: false } && _current.Time >= _current.Clip.Duration;

    /// <summary>Speed of the animation clock; 0 holds the pose.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value;
    }

    /// <summary>Tints the whole figure.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public IReadOnlyList<Bone> Bones
    {
        get
        {
            EnsureBuilt();
            return _bones;
        }
    }

    public IReadOnlyList<Slot> Slots
    {
        get
        {
            EnsureBuilt();
            return _slots;
        }
    }

    public Bone? FindBone(string name) => Array.Find(_bones, b => b.Name == name);

    /// <summary>
    /// Plays an animation by name from its start, blending from the current pose over
    /// <paramref name="crossfade"/> seconds; false (and nothing changes) when there is no such animation.
    /// </summary>
    public bool Play(string name, bool loop = true, float crossfade = 0.2f)
    {
        EnsureBuilt();
        if (SkeletonData is not { } data || !data.Clips.TryGetValue(name, out var clip)) return false;
        _previous = _current;
        _fadeDuration = _previous.Clip is null ? 0f : MathF.Max(0f, crossfade);
        _fadeElapsed = 0f;
        _current = new Track { Clip = clip, Time = 0f, Loop = loop };
        _animationName = clip.Name;
        _loop = loop;
        ApplyPose();
        return true;
    }

    /// <summary>Moves the animation clocks on and poses the bones.</summary>
    public void Advance(float seconds)
    {
        EnsureBuilt();
        _current.Time += seconds;
        if (_previous.Clip is not null)
        {
            _previous.Time += seconds;
            _fadeElapsed += seconds;
            if (_fadeElapsed >= _fadeDuration) _previous = default;
        }
        ApplyPose();
    }

    protected override void OnCreate()
    {
        EnsureBuilt();
        if (_animationName is { } name && _current.Clip is null) Play(name, _loop, 0f);
    }

    protected override void OnFrame() => Advance(Engine.Time.GameTime.DeltaTime * _timeScale);

    void EnsureBuilt()
    {
        if (!ReferenceEquals(_built, SkeletonData)) Build();
    }

    void Build()
    {
        _built = SkeletonData;
        _current = _previous = default;
        if (_built is null)
        {
            _bones = [];
            _slots = [];
            return;
        }
        _bones = new Bone[_built.Bones.Count];
        for (var i = 0; i < _bones.Length; i++)
        {
            var data = _built.Bones[i];
            _bones[i] = new Bone(data, i, data.Parent >= 0 ? _bones[data.Parent] : null);
        }
        _slots = [.. _built.Slots.Select(s => new Slot(s, _bones[s.Bone]))];
        ApplyPose();
    }

    void ApplyPose()
    {
        var weight = _previous.Clip is null || _fadeDuration <= 0 ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        foreach (var bone in _bones)
        {
            var to = PoseOf(_current, bone);
            if (weight < 1f)
            {
                var from = PoseOf(_previous, bone);
                to = new Pose(Vector2.Lerp(from.Position, to.Position, weight), from.Rotation + (to.Rotation - from.Rotation) * weight,
                    Vector2.Lerp(from.Scale, to.Scale, weight));
            }
            bone.Position = to.Position;
            bone.Rotation = to.Rotation;
            bone.Scale = to.Scale;
            bone.UpdateTransform();
        }
    }

    readonly record struct Pose(Vector2 Position, float Rotation, Vector2 Scale);

    /// <summary>The bone's pose under one track: the setup pose moved by the track's keys at its time.</summary>
    static Pose PoseOf(in Track track, Bone bone)
    {
        var setup = bone.Data;
        if (track.Clip is null) return new Pose(setup.Position, setup.Rotation, setup.Scale);
        if (track.Clip.TimelineOf(bone.Index) is not { } timeline) return new Pose(setup.Position, setup.Rotation, setup.Scale);
        var time = track.ClipTime;
        return new Pose(
            setup.Position + BoneTimeline.Sample(timeline.Translate, time, Vector2.Zero),
            setup.Rotation + BoneTimeline.Sample(timeline.Rotate, time, Vector2.Zero).X,
            setup.Scale * BoneTimeline.Sample(timeline.Scale, time, Vector2.One));
    }
}
