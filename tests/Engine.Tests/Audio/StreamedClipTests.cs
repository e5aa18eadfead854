/*
 * Tests the clips that decode while they play, by lowering the static length limit above which a
 * sound is streamed. The constructor sets it to 1 s so that the 1.5 s tones qualify, single tests
 * move it to get the other behaviour, and Dispose puts back the saved value for tests that follow.
 * The checks cover a clip's properties, its decoder read block by block, and playback timed by
 * stepped frames.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

/// <summary>Long OGG and MP3 sounds stream while they play; the 1.5 s fixtures count as long here.</summary>
public sealed class StreamedClipTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before it
    /// was lowered.
    /// </summary>
    readonly float _threshold = AudioClip.StreamAboveSeconds;

    public StreamedClipTests() => AudioClip.StreamAboveSeconds = 1f;

    public void Dispose() => AudioClip.StreamAboveSeconds = _threshold;

    static byte[] Bytes(string kind) => kind == "ogg" ? SoundFixtures.Ogg : SoundFixtures.Mp3;

    [Theory]
    [InlineData("ogg")]
    [InlineData("mp3")]
    public void A_long_sound_streams_with_the_length_rate_and_channels_of_its_whole_decode(string kind)
    {
        var streamed = AudioClip.FromEncoded(Bytes(kind), kind)!;
        // Raised between the two calls, so the same bytes are now decoded whole. The first clip
        // stays streamed, since the choice was made when it was created.
        AudioClip.StreamAboveSeconds = float.MaxValue;
        var whole = AudioClip.FromEncoded(Bytes(kind), kind)!;

        Assert.True(streamed.IsStreamed);
        Assert.False(whole.IsStreamed);
        Assert.Equal(whole.Frequency, streamed.Frequency);
        Assert.Equal(whole.Channels, streamed.Channels);
        // Decoders differ by the MP3 encoder's padding at most (a few frames of 1,152 samples).
        Assert.InRange(streamed.Length, whole.Length - 0.11f, whole.Length + 0.11f);
    }

    [Theory]
    [InlineData("ogg")]
    [InlineData("mp3")]
    public void A_file_streams_from_disk_and_decodes_block_by_block_to_its_end(string kind)
    {
        var path = Path.Combine(Path.GetTempPath(), $"streamed-{Guid.NewGuid():N}.{kind}");
        File.WriteAllBytes(path, Bytes(kind));
        try
        {
            var clip = AudioClip.FromFile(path)!;
            Assert.True(clip.IsStreamed);
            // This using ends with the try block, so the decoder is closed before the finally
            // block deletes the file it reads.
            using var decoder = clip.OpenDecoder()!;
            // Room for 1000 frames; Read returns frames, not samples, so its result is multiplied
            // by the channels wherever samples are counted.
            var block = new short[1000 * clip.Channels];
            long frames = 0;
            var energy = 0.0;
            int n;
            // Zero marks the end. The last block may be partly filled, so only the n frames just
            // read are summed, not stale samples behind them.
            while ((n = decoder.Read(block)) > 0)
            {
                frames += n;
                for (var i = 0; i < n * clip.Channels; i++) energy += (double)block[i] * block[i];
            }
            Assert.Equal(clip.SampleFrames, frames);
            // The fixture's tone has an RMS of 0.088 of full scale (sox stat): the samples are the tone, not silence.
            var rms = Math.Sqrt(energy / (frames * clip.Channels)) / short.MaxValue;
            Assert.InRange(rms, 0.075, 0.1);

            // The decoder stands at its end here; getting a full block of 1000 frames again shows
            // that it went back.
            decoder.Rewind();
            Assert.Equal(block.Length / clip.Channels, decoder.Read(block));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_short_sound_and_a_damaged_one_are_not_streamed()
    {
        // With the limit at 2 s the 1.5 s tone counts as short. It is lowered again below, so the
        // damaged bytes are tried with streaming in reach.
        AudioClip.StreamAboveSeconds = 2f;
        Assert.False(AudioClip.FromEncoded(SoundFixtures.Ogg)!.IsStreamed);
        AudioClip.StreamAboveSeconds = 1f;
        Assert.Null(AudioClip.FromEncoded(SoundFixtures.Ogg[..40]));
        Assert.Null(AudioClip.FromEncoded(SoundFixtures.Mp3[..200]));
    }

    [Fact]
    public void A_streamed_clip_keeps_the_frame_clock_when_silent()
    {
        AudioDevice.ForceSilent = true;
        using var env = new TestHost();
        var clip = AudioClip.FromEncoded(SoundFixtures.Ogg, "tone")!;
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();

        // 60 frames of 1/60 s are 1 s. The 40 after them make about 1.67 s, past the end of the
        // tone, so the source must have stopped.
        env.Step(60, 1f / 60f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.99f, 1.01f);
        env.Step(40, 1f / 60f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // 2 s of a looping tone of about 1.5 s wrap once and leave Time near 0.5. The expected
        // value uses clip.Length, as the encoded tone may not be exactly 1.5 s.
        env.Step(120, 1f / 60f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 2f - clip.Length - 0.02f, 2f - clip.Length + 0.02f);
    }
}
