/*
 * Checks AnimFrame, whose type picks the animation: 1 shows the children one at a time, 2
 * cross-fades their images, 3 flips the object's X scale, and the other types tested run nothing.
 * Make builds the object and enables it, which starts the animation if it qualifies. Wait then
 * steps the test host through game time, and the tests read the outcome from active flags, image
 * alpha, index or scale.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Shell.UI;

namespace Shell.Tests.UI;

public sealed class AnimFrameTests : IDisposable
{
    /// <summary>
    /// The waits are whole multiples of this: 0.2 s is 4 frames and 0.1 s is 2. Wait rounds the
    /// quotient because float division may land just beside the whole number.
    /// </summary>
    const float Frame = 0.05f;
    readonly TestHost _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>An animation of <paramref name="children"/> image children, enabled once its settings are in place.</summary>
    static AnimFrame Make(int children, int type, Vector3? scale = null)
    {
        var obj = new SceneObject("Anim", null, rect: true);
        // AnimFrame starts when it is enabled, so on an active object it would start before its
        // type is set.
        obj.SetActive(false);
        for (var i = 0; i < children; i++) new SceneObject($"F{i}", obj.Transform, rect: true).AddComponent<Image>();
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var anim = obj.AddComponent<AnimFrame>();
        anim.type = type;
        obj.SetActive(true);
        return anim;
    }

    /// <summary>
    /// One digit per child in order, 1 for active: "010" means only the second child shows.
    /// </summary>
    static string Shown(AnimFrame anim) => string.Concat(anim.Transform.Children.Select(c => c.SceneObject.ActiveSelf ? "1" : "0"));

    /// <summary>Steps whole seconds of game time in frames of <see cref="Frame"/>.</summary>
    void Wait(float seconds) => _env.Step((int)MathF.Round(seconds / Frame), Frame);

    [Fact]
    public void A_flip_book_shows_each_child_for_its_frame_time_in_turn()
    {
        var anim = Make(3, type: 1);
        Assert.True(anim.isPlaying);

        // The first entry is taken before any step. Each 0.2 s then moves one child on, and the
        // third move wraps back to the first.
        var seen = new List<string> { Shown(anim) };
        for (var i = 0; i < 4; i++)
        {
            Wait(0.2f);
            seen.Add(Shown(anim));
        }

        Assert.Equal(["100", "010", "001", "100", "010"], seen);
    }

    [Fact]
    public void A_cross_fade_fades_the_last_child_out_and_the_first_in_then_moves_on_after_twice_the_frame_time()
    {
        var anim = Make(3, type: 2);
        var images = anim.Transform.Children.Select(c => c.SceneObject.GetComponent<Image>()!).ToArray();

        Wait(0.1f);
        // The last image has faded out and the first is fully in, while the middle one keeps its
        // alpha of 1 until its turn.
        Assert.Equal((1f, 1f, 0f), (images[0].Color.A, images[1].Color.A, images[2].Color.A));
        Assert.Equal(0, anim.index);
        Wait(0.3f);
        Assert.Equal(1, anim.index);
        // The index moved on at 0.4 s, twice the frame time of 0.2 s. By 0.5 s the first image,
        // now the previous one, has faded out.
        Wait(0.1f);
        Assert.Equal(0f, images[0].Color.A, 3);
    }

    [Fact]
    public void A_mirror_flip_first_squares_an_odd_scale_then_alternates()
    {
        // Type 3 works on the object's own scale, so it starts on enabling even without children.
        // From 0.5 the first flip gives 1, and the sign changes from then on.
        var anim = Make(0, type: 3, scale: new Vector3(0.5f, 1, 1));

        var scales = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            Wait(0.2f);
            scales.Add(anim.Transform.LocalScale.X);
        }

        Assert.Equal([1f, -1f, 1f], scales);
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(3, 0, false)]  // no animation for this type, however many children
    [InlineData(3, 4, false)]
    [InlineData(3, 1, true)]
    public void Enabling_starts_only_a_valid_animation_with_more_than_one_child(int children, int type, bool starts)
    {
        var anim = Make(children, type);
        Assert.Equal(starts, anim.isPlaying);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void Play_starts_a_valid_type_even_with_one_child_and_never_an_invalid_one(int type, bool plays)
    {
        var anim = Make(1, type);

        // With one child, enabling starts no flip book, so whatever runs after this comes from
        // Play itself.
        anim.Play();
        Wait(1f);

        Assert.Equal(plays, anim.isPlaying);
        Assert.Equal(plays, anim.cor is { IsRunning: true });
        // A flip book of one child wraps onto itself, so the child stays visible through all five
        // frame times.
        Assert.Equal("1", Shown(anim));
    }

    [Fact]
    public void Stop_shows_the_first_child_only_and_does_nothing_when_nothing_runs()
    {
        var idle = Make(3, type: 0);
        // Puts the idle object in a state that Stop would change to "100" if it acted; "011" shows
        // that it did not.
        idle.Transform.GetChild(0).SceneObject.SetActive(false);
        idle.Stop();
        Assert.Equal("011", Shown(idle));

        var anim = Make(3, type: 1);
        Wait(0.2f);
        anim.Stop();
        // Two more frame times: an animation still running would have moved on from the first
        // child.
        Wait(0.4f);
        Assert.Equal("100", Shown(anim));
        Assert.False(anim.isPlaying);
    }

    // The component switched off (its object stays active): the animation stops where it is.
    [Fact]
    public void Disabling_stops_the_animation_where_it_is_and_enabling_goes_on()
    {
        var anim = Make(3, type: 1);
        Wait(0.2f);
        var shown = Shown(anim);

        // Unlike Stop, this leaves the second child showing and does not go back to the first.
        anim.Enabled = false;
        Wait(0.6f);

        Assert.Equal(shown, Shown(anim));
        Assert.False(anim.isPlaying);
        Assert.Null(anim.cor);
        anim.Enabled = true;
        Assert.True(anim.isPlaying);
        Wait(0.2f);
        Assert.NotEqual(shown, Shown(anim));
    }
}
