/*
 * Drives audio sources through a headless host whose frames are stepped by hand with a chosen
 * frame time, so playback is checked against simulated seconds without waiting. Most tests take a
 * source from NewSource, which shares one 1.5 s tone, then call Play, step the host and read
 * IsPlaying and Time. The template test instead lets creation start the sound. The host is built
 * for each test and disposed after it.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly TestHost _env = new();
    /// <summary>
    /// Assigned in the constructor because a field initializer cannot read another instance field
    /// such as _env.
    /// </summary>
    readonly HeadlessHost _host;
    readonly AudioClip _clip = AudioClip.FromEncoded(SoundFixtures.Wav(1.5), "tone")!;

    public AudioSourceTests() =>
        _host = _env.Host;

    public void Dispose()
    {
        _env.Dispose();
    }

    AudioSource NewSource(bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = _clip;
        source.Loop = loop;
        return source;
    }

    sealed class TapSound : Behaviour, Engine.UI.IPointerDownHandler
    {
        public AudioSource? Speaker;
        /// <summary>
        /// Speaker must be set before a tap arrives, as the handler uses it without a check.
        /// </summary>
        public void OnPointerDown(Engine.UI.PointerEventData eventData) => Speaker!.Play();
    }

    [Fact]
    public void The_first_sound_of_a_world_may_start_from_a_tap_in_the_middle_of_the_frame()
    {
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Engine.UI.Canvas>();
        canvas.AddComponent<Engine.UI.GraphicRaycaster>();
        var button = new SceneObject("Button", canvas.Transform, rect: true);
        // Large enough that the tap at (100, 100) lands on the button.
        button.RectTransform!.SizeDelta = new System.Numerics.Vector2(4000, 4000);
        button.AddComponent<Engine.UI.Image>();
        var source = NewSource();
        button.AddComponent<TapSound>().Speaker = source;
        // Confirms that adding a source has not created the audio system, so the Play called by
        // the tap handler is what needs it first, while a frame is already running.
        Assert.Null(_host.World.GetSystem<AudioSystem>());

        _host.Input.Tap(new System.Numerics.Vector2(100, 100));
        _host.Step(2);

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_played_clip_plays_for_its_length_on_the_frame_clock_then_stops()
    {
        var source = NewSource();
        source.Play();

        // 84 frames of 1/60 s are 1.4 s, just short of the 1.5 s clip. The 6 frames below bring it
        // to 90, or 1.5 s, where playback must end and Time go back to 0.
        _host.Step(84, 1f / 60f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 1.39f, 1.41f);

        _host.Step(6, 1f / 60f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        var source = NewSource(loop: true);
        source.Play();

        // 200 frames of 1/50 s are 4 s: two full rounds of 1.5 s and 1 s into the third, hence a
        // Time near 1.
        _host.Step(200, 1f / 50f);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.99f, 1.01f);
    }

    [Fact]
    public void Stop_disabling_releasing_the_clip_and_destroying_all_end_playback()
    {
        var stopped = NewSource();
        var disabled = NewSource();
        var destroyed = NewSource();
        // Needs a clip of its own: releasing the shared _clip would also affect the other three
        // sources and hide whether their own way of stopping works.
        var otherClip = AudioClip.FromEncoded(SoundFixtures.Wav(1), "other")!;
        var released = NewSource();
        released.Clip = otherClip;
        foreach (var s in new[] { stopped, disabled, destroyed, released }) s.Play();

        stopped.Stop();
        disabled.Enabled = false;
        SceneObject.DestroyNow(destroyed.SceneObject);
        otherClip.Release();

        Assert.False(stopped.IsPlaying);
        Assert.False(disabled.IsPlaying);
        Assert.False(destroyed.IsPlaying);
        Assert.False(released.IsPlaying);
        // The source must not go on handing out a released clip; its property reads as null.
        Assert.Null(released.Clip);
    }

    [Fact]
    public void A_template_copy_plays_on_creation_while_the_template_stays_silent()
    {
        var template = SceneObject.CreateTemplate("jingle");
        var onTemplate = template.AddComponent<AudioSource>();
        onTemplate.Clip = _clip;
        onTemplate.PlayOnCreate = true;
        var quiet = SceneObject.CreateTemplate("quiet");
        var onQuiet = quiet.AddComponent<AudioSource>();
        onQuiet.Clip = _clip;
        onQuiet.PlayOnCreate = false;

        // No frame is stepped before the checks, so playback has to begin within Instantiate
        // itself.
        var copy = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        var quietCopy = SceneObject.Instantiate(quiet).GetComponent<AudioSource>()!;

        Assert.True(copy.IsPlaying);
        Assert.False(onTemplate.IsPlaying);
        Assert.False(quietCopy.IsPlaying);
        Assert.Same(_clip, quietCopy.Clip);
    }

    [Fact]
    public void Playback_runs_on_real_time_so_a_paused_game_does_not_hold_sound()
    {
        var source = NewSource();
        source.Play();
        _host.World.Clock.TimeScale = 0f;

        // 2 s of frame time pass, more than the clip's 1.5 s. On scaled time the sound would still
        // stand at 0 and be playing.
        _host.Step(100, 1f / 50f);

        Assert.False(source.IsPlaying);
    }
}
