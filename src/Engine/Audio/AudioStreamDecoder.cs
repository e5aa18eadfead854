using NLayer;
using NVorbis;

namespace Engine.Audio;

/// <summary>
/// Decodes an OGG or MP3 source a block at a time, so a playing track holds one block of samples
/// instead of the whole song. Each playing voice has its own decoder over its own stream.
/// </summary>
internal abstract class AudioStreamDecoder : IDisposable
{
    float[] _floats = [];

    public abstract int SampleRate { get; }
    public abstract int Channels { get; }

    /// <summary>Sample frames in the whole source (one sample per channel each).</summary>
    public abstract long TotalFrames { get; }

    /// <summary>Opens a decoder for the kind named by the file's first bytes (".ogg" or ".mp3"); null when the source is not one it can read.</summary>
    public static AudioStreamDecoder? Open(string kind, Stream source)
    {
        try
        {
            AudioStreamDecoder decoder = kind switch
            {
                ".ogg" => new Vorbis(source),
                ".mp3" => new Mpeg(source),
                _ => throw new NotSupportedException(kind),
            };
            if (decoder.SampleRate > 0 && decoder.Channels > 0 && decoder.TotalFrames > 0) return decoder;
            decoder.Dispose();
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or NotSupportedException or IndexOutOfRangeException or InvalidOperationException)
        {
            source.Dispose();
        }
        return null;
    }

    /// <summary>Decodes up to <c>pcm.Length / Channels</c> frames as 16-bit samples; 0 at the end.</summary>
    public int Read(Span<short> pcm)
    {
        if (_floats.Length < pcm.Length) _floats = new float[pcm.Length];
        var wanted = pcm.Length - pcm.Length % Channels;
        var got = 0;
        while (got < wanted)
        {
            var n = ReadFloats(_floats.AsSpan(got, wanted - got));
            if (n <= 0) break;
            got += n;
        }
        for (var i = 0; i < got; i++) pcm[i] = (short)(Math.Clamp(_floats[i], -1f, 1f) * short.MaxValue);
        return got / Channels;
    }

    /// <summary>Back to the first sample, for a track that starts over.</summary>
    public abstract void Rewind();

    protected abstract int ReadFloats(Span<float> samples);

    public abstract void Dispose();

    sealed class Vorbis(Stream source) : AudioStreamDecoder
    {
        readonly VorbisReader _reader = new(source, closeOnDispose: true);

        public override int SampleRate => _reader.SampleRate;
        public override int Channels => _reader.Channels;
        public override long TotalFrames => _reader.TotalSamples;
        public override void Rewind() => _reader.SamplePosition = 0;
        protected override int ReadFloats(Span<float> samples) => _reader.ReadSamples(samples);
        public override void Dispose() => _reader.Dispose();
    }

    sealed class Mpeg(Stream source) : AudioStreamDecoder
    {
        readonly MpegFile _file = new(source);

        public override int SampleRate => _file.SampleRate;
        public override int Channels => _file.Channels;

        // The decoder counts its length in bytes of 32-bit float samples.
        public override long TotalFrames => _file.Length / (sizeof(float) * Math.Max(1, _file.Channels));
        public override void Rewind() => _file.Position = 0;
        protected override int ReadFloats(Span<float> samples) => _file.ReadSamples(samples);

        public override void Dispose()
        {
            _file.Dispose();
            source.Dispose();
        }
    }
}
