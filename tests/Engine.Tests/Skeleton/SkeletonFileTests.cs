/*
 * Loads skeleton descriptions out of content bundles and checks the result, from the parsed bones,
 * slots and clips to a figure instantiated from a template. Image names in a description are
 * resolved against the sprites and textures of its bundle. A description that breaks a rule yields
 * no asset and one logged error.
 */
using Engine.Content;
using Engine.Skeleton;
using Engine.Tests.Content;

namespace Engine.Tests.Skeleton;

public sealed class SkeletonFileTests : IDisposable
{
    public void Dispose() => ContentBundle.UnloadAll(true);

    [Fact]
    public void A_bundle_loads_the_description_with_its_images_and_clip_lengths()
    {
        var bundle = SkeletonFixtures.Bundle();
        var data = bundle.LoadAsset<SkeletonData>("figure")!;

        Assert.Equal(["root", "arm", "hand"], data.Bones.Select(b => b.Name));
        // Parent is an index into Bones: the hand's parent 1 is the arm. This works because a
        // parent has to be listed before its children.
        Assert.Equal(1, data.Bones[2].Parent);
        // The attachment uses the texture instance of the bundle's own sprite, not a second copy.
        Assert.Same(bundle.LoadAsset<Engine.Rendering.Sprite>("skin")!.Texture, data.Slots[0].Attachments[0].Image!.Value.Texture);
        Assert.Null(data.Slots[1].Attachments[1].Image);
        Assert.False(data.Slots[1].Attachments[1].Visible);
        // Without a duration the last key's time is the length.
        Assert.Equal(0.5f, data.Clips["grow"].Duration);
        // Clip names are looked up without regard to case.
        Assert.Equal(2f, data.Clips["WAVE"].Duration);
        Assert.Same(data, bundle.LoadAsset<SkeletonData>("figure"));
    }

    [Fact]
    public void A_template_places_a_figure_that_plays_its_animation_on_creation()
    {
        using var env = new TestHost();
        const string template = """
            { "name": "Dancer", "components": [ { "type": "SkeletonAnimation",
                "fields": { "skeletonData": { "asset": "figure" }, "animationName": "wave", "loop": false } } ] }
            """;
        // The template names the skeleton "figure", and that skeleton names the sprite "skin", so
        // all three go into the same bundle.
        var bytes = new BundleWriter("dancer.pak3d").AddSprite("skin", BundleFixtures.Png())
            .AddSkeleton("figure", SkeletonFixtures.Figure).AddTemplate("Dancer", template).ToBytes();
        var bundle = ContentBundle.FromBytes(bytes)!;

        var dancer = Engine.Core.SceneObject.Instantiate(bundle.LoadAsset<Engine.Core.SceneObject>("Dancer")!, null);
        var figure = dancer.GetComponent<SkeletonAnimation>()!;
        Assert.Same(bundle.LoadAsset<SkeletonData>("figure"), figure.SkeletonData);
        Assert.Equal("wave", figure.AnimationName);
        // 180 steps of 1/60 s make three seconds, well past the clip's two. Play is never called
        // here: the template's fields alone start the animation.
        env.Step(180, 1f / 60f);
        // Played once: done after its two seconds, back at the last key's pose.
        Assert.True(figure.IsComplete);
        Assert.Equal(0f, figure.FindBone("arm")!.Rotation, 3);
    }

    /// <summary>
    /// Each row breaks one rule and pairs it with a part of the message it must produce. In the
    /// fourth, for example, the key at time 0 follows the key at time 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b" } ] }""", "parent 'b' must come before it")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "z" } ] }""", "no bone 'z'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachments": [ { "name": "x", "image": { "asset": "nope" } } ] } ] }""", "no sprite or texture asset 'nope'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "go": { "bones": { "a": { "rotate": [[1, 0], [0, 5]] } } } } }""", "comes before the key ahead")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "go": { "bones": { "a": { "translate": [[0, 1]] } } } } }""", "must be [time, x, y]")]
    [InlineData("""{ "bones": [ { "name": "a", "size": 3 } ] }""", "not a skeleton file")]
    [InlineData("""{ "pixelsPerUnit": 0 }""", "must be positive")]
    public void A_broken_file_loads_nothing_and_says_why(string json, string problem)
    {
        // Capturing starts before the bundle is built, so the single error counted below covers
        // both building and loading.
        using var log = new LogCapture();
        var bundle = SkeletonFixtures.Bundle(json);

        Assert.Null(bundle.LoadAsset<SkeletonData>("figure"));
        var error = Assert.Single(log.Errors);
        // The message has to name bundle and asset, so that a broken file can be found from the
        // log alone.
        Assert.Contains("figure.pak3d/figure", error);
        Assert.Contains(problem, error);
    }
}
