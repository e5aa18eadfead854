using System.Globalization;
using Engine.Audio;

namespace Engine.Video;

/// <summary>Decodes a file's sound to 16-bit PCM on a worker, into a ring the audio output drains.</summary>
internal sealed class SoundReader : DecoderWorker
{
    /// <summary>Sound decoded ahead of playback: half a second is plenty and keeps the start quick.</summary>
    const double AheadSeconds = 0.5;

    readonly string _file;
    readonly byte[] _chunk = new byte[8192];

    public SoundReader(string ffmpeg, string file, int sampleRate, int channels, bool looping) : base(ffmpeg, looping)
    {
        _file = file;
        SampleRate = sampleRate;
        Channels = channels;
        Ring = new PcmRing((int)(sampleRate * AheadSeconds) * channels * 2);
        Start("video sound decoder");
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public PcmRing Ring { get; }

    protected override IEnumerable<string> Arguments() =>
    [
        "-nostdin", "-hide_banner", "-loglevel", "error",
        "-i", _file,
        "-map", "0:a:0", "-vn", "-sn",
        "-f", "s16le", "-acodec", "pcm_s16le",
        "-ac", Channels.ToString(CultureInfo.InvariantCulture),
        "-ar", SampleRate.ToString(CultureInfo.InvariantCulture),
        "pipe:1",
    ];

    protected override (long Units, bool Torn) ReadPass(Stream output, CancellationToken cancel)
    {
        long bytes = 0;
        int read;
        while ((read = output.Read(_chunk)) > 0)
        {
            Ring.Write(_chunk.AsSpan(0, read), cancel);
            bytes += read;
        }
        return (bytes, false);
    }
}
