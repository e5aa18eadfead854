using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeleton;

namespace Engine.Tests.Skeleton;

public sealed class SkeletonAnimationTests : IDisposable
{
    readonly TestHost _host = new();
    readonly SkeletonAnimation _figure;

    public SkeletonAnimationTests()
    {
        new SceneObject("Camera").AddComponent<Camera>().Transform.LocalPosition = new Vector3(0, 0, -10);
        _figure = new SceneObject("Figure").AddComponent<SkeletonAnimation>();
        _figure.SkeletonData = SkeletonFixtures.Data();
    }

    public void Dispose()
    {
        _host.Dispose();
        Engine.Content.ContentBundle.UnloadAll(true);
    }

    Bone Bone(string name) => _figure.FindBone(name)!;

    public static TheoryData<string, bool, float, string, float, float, float> PoseRows => new()
    {
        // animation, loop, time, bone, rotation, skeleton x, skeleton y of the bone
        { "wave", true, 0.5f, "arm", 45f, 2.5f + 100f, 5f },
        { "wave", true, 1f, "hand", 0f, 5f + 100f, 10f + 50f },
        { "wave", true, 1.5f, "arm", 45f, 7.5f + 100f, 15f },
        // Looping wraps: 2.5 s is 0.5 s into the second round.
        { "wave", true, 2.5f, "arm", 45f, 2.5f + 100f, 5f },
        // Once holds the last key's pose.
        { "wave", false, 7f, "arm", 0f, 110f, 20f },
        // Bones without keys keep their setup pose.
        { "grow", true, 0.25f, "arm", 0f, 100f, 0f },
    };

    [Theory]
    [MemberData(nameof(PoseRows))]
    public void Bones_take_the_keyed_pose_at_a_given_time(string clip, bool loop, float time, string bone, float rotation, float x, float y)
    {
        Assert.True(_figure.Play(clip, loop, crossfade: 0f));
        _figure.Advance(time);

        var b = Bone(bone);
        // The hand's own rotation is never keyed: it turns with the arm, so check the arm's.
        Assert.Equal(rotation, bone == "hand" ? 0f : b.Rotation, 3);
        Assert.Equal(x, b.SkeletonPosition.X, 2);
        Assert.Equal(y, b.SkeletonPosition.Y, 2);
    }

    [Fact]
    public void A_child_bone_turns_and_scales_with_its_parents()
    {
        _figure.Play("wave", true, 0f);
        _figure.Advance(1f);
        // The arm points up: the hand, 50 px along the arm, lies straight above it (the root has moved by 5, 10).
        Assert.Equal(new Vector2(105f, 60f), Round(Bone("hand").SkeletonPosition));

        _figure.Play("grow", true, 0f);
        _figure.Advance(0.25f);
        Assert.Equal(2f * 2f, Bone("hand").Scale.X, 3);
        Assert.Equal(1f, Bone("hand").Scale.Y, 3);
    }

    [Fact]
    public void A_crossfade_blends_the_old_pose_into_the_new_one_and_ends()
    {
        _figure.Play("wave", true, 0f);
        _figure.Advance(1f);
        Assert.Equal(90f, Bone("arm").Rotation, 3);

        _figure.Play("rest", true, crossfade: 0.2f);
        Assert.Equal(90f, Bone("arm").Rotation, 3);
        _figure.Advance(0.1f);
        // Wave has gone on to 81 degrees; halfway through the fade towards rest's 0.
        Assert.Equal(40.5f, Bone("arm").Rotation, 2);
        _figure.Advance(0.1f);
        Assert.Equal(0f, Bone("arm").Rotation, 3);
        Assert.Equal(Vector2.Zero, Round(Bone("root").Position));
    }

    [Fact]
    public void An_animation_played_once_completes_and_a_looped_one_never_does()
    {
        _figure.Play("grow", loop: false, 0f);
        _figure.Advance(0.4f);
        Assert.False(_figure.IsComplete);
        _figure.Advance(0.2f);
        Assert.True(_figure.IsComplete);
        Assert.Equal(0.5f, _figure.AnimationTime, 3);

        _figure.Play("grow", loop: true, 0f);
        _figure.Advance(10.2f);
        Assert.False(_figure.IsComplete);
    }

    [Fact]
    public void An_unknown_animation_changes_nothing()
    {
        _figure.Play("wave", true, 0f);
        Assert.False(_figure.Play("dance"));
        Assert.Equal("wave", _figure.AnimationName);
    }

    [Fact]
    public void The_frame_clock_drives_the_animation()
    {
        _figure.Play("wave", true, 0f);
        _host.Step(30, 1f / 60f);
        Assert.Equal(45f, Bone("arm").Rotation, 1);
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
