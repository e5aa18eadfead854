/*
 * Supplies encoded sounds to the audio and content tests. Wav builds a file in memory, a 44-byte
 * header followed by interleaved samples, while the OGG and MP3 tones are read from disk at each
 * access. Those two therefore need their fixture files beside the test assembly, and callers get a
 * fresh array each time.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Sound files for tests: generated WAV, and 1.5 s OGG and MP3 tones (22,050 Hz, mono) made with ffmpeg.</summary>
public static class SoundFixtures
{
    public static byte[] Ogg => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));
    public static byte[] Mp3 => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.mp3"));

    /// <summary>A PCM WAV file of a sine tone.</summary>
    public static byte[] Wav(double seconds, int sampleRate = 22050, int channels = 1, int bitsPerSample = 16)
    {
        // For 1.5 s at 22050 Hz this is 33075 frames; in 16-bit mono they take 66150 bytes of
        // data.
        var frames = (int)Math.Round(seconds * sampleRate);
        var bytesPerSample = bitsPerSample / 8;
        var dataLength = frames * channels * bytesPerSample;
        var file = new byte[44 + dataLength];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, so the 44-byte header counts as 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLength);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format tag 1 means uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bitsPerSample);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLength);
        for (var i = 0; i < frames * channels; i++)
        {
            // The integer division gives the channels of one frame the same point in time, so
            // stereo carries the same 440 Hz tone on both sides, at half of full scale.
            var value = Math.Sin(2 * Math.PI * 440 * (i / channels) / sampleRate) * 0.5;
            // WAV stores 8-bit samples unsigned around 128, but 16-bit samples signed around 0.
            if (bytesPerSample == 1) file[44 + i] = (byte)(128 + value * 127);
            else BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)(value * short.MaxValue));
        }
        return file;
    }
}
