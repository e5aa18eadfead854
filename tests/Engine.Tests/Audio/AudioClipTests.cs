/*
 * Checks how encoded sounds become clips. Fixtures of known length, rate and channels must come
 * back with those values, samples written as WAV must survive a round trip, and unusable input
 * must give null instead of an exception. The theories draw their cases from the static data
 * properties, and Bytes turns a kind name into the encoded file.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    public static TheoryData<string, double, int, int> Sounds => new()
    {
        { "wav16-mono", 1.5, 22050, 1 },
        { "wav8-stereo", 0.75, 44100, 2 },
        { "ogg", 1.5, 22050, 1 },
        { "mp3", 1.5, 22050, 1 },
    };

    /// <summary>
    /// The arguments here have to agree with the rows of Sounds; a name without its own arm gets
    /// the MP3.
    /// </summary>
    static byte[] Bytes(string kind) => kind switch
    {
        "wav16-mono" => SoundFixtures.Wav(1.5),
        "wav8-stereo" => SoundFixtures.Wav(0.75, 44100, 2, 8),
        "ogg" => SoundFixtures.Ogg,
        _ => SoundFixtures.Mp3,
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_format_decodes_with_its_length_rate_and_channels(string kind, double seconds, int rate, int channels)
    {
        var clip = AudioClip.FromEncoded(Bytes(kind), kind);

        Assert.NotNull(clip);
        Assert.Equal(kind, clip.Name);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(channels, clip.Channels);
        // MP3 carries the encoder's delay and padding (about 0.1 s at this rate).
        Assert.InRange(clip.Length, seconds - 0.001, seconds + (kind == "mp3" ? 0.12 : 0.001));
    }

    [Theory]
    [InlineData(1, 8000)]
    [InlineData(2, 44100)]
    public void Samples_written_as_a_wav_file_decode_to_the_same_samples(int channels, int rate)
    {
        // 7919 is odd, so the 600 values all differ and spread over the 16-bit range: i = 0 gives
        // -32768, i = 1 gives -24849. Swapped bytes or channels would show.
        var samples = Enumerable.Range(0, 600).Select(i => (short)((i * 7919 % 65536) - 32768)).ToArray();

        var decoded = AudioDecoder.Decode(WavFile.Encode(samples, rate, channels));

        Assert.NotNull(decoded);
        // A frame holds one sample per channel, so the 600 samples are 600 frames in mono and 300
        // in stereo.
        Assert.Equal((rate, channels, samples.Length / channels), (decoded.Value.SampleRate, decoded.Value.Channels, decoded.Value.Frames));
        Assert.Equal(samples, System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(decoded.Value.Pcm16).ToArray());
    }

    /// <summary>
    /// The PNG signature stands for another real file type, and the last two begin like real sounds
    /// but are cut: 30 bytes end inside the 44-byte WAV header.
    /// </summary>
    public static TheoryData<byte[]?> NotSounds => new()
    {
        null,
        Array.Empty<byte>(),
        "not a sound at all, just text"u8.ToArray(),
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 },
        SoundFixtures.Wav(1)[..30],
        SoundFixtures.Ogg[..40],
    };

    [Theory]
    [MemberData(nameof(NotSounds))]
    public void Bytes_that_are_no_sound_or_are_cut_give_no_clip(byte[]? bytes)
    {
        Assert.Null(AudioClip.FromEncoded(bytes));
    }
}
