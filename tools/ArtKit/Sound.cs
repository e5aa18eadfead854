namespace ArtKit;

/// <summary>Sounds made by synthesis: soft bell-like notes mixed into a mono 16-bit WAV.</summary>
public sealed class Sound(double seconds, int sampleRate = 22050)
{
    readonly float[] _samples = new float[(int)(seconds * sampleRate)];

    public int SampleRate => sampleRate;

    /// <summary>Adds a note: a sine with a little second harmonic, a quick attack and an exponential fade.</summary>
    public Sound Note(double start, double frequency, double length, float volume = 0.3f, double decay = 4)
    {
        var first = (int)(start * sampleRate);
        var count = (int)(length * sampleRate);
        for (var i = 0; i < count && first + i < _samples.Length; i++)
        {
            var t = (double)i / sampleRate;
            var envelope = Math.Min(1, t / 0.01) * Math.Exp(-decay * t);
            var wave = Math.Sin(2 * Math.PI * frequency * t) + 0.25 * Math.Sin(4 * Math.PI * frequency * t);
            _samples[first + i] += (float)(volume * envelope * wave);
        }
        return this;
    }

    /// <summary>Adds a pitch glide (a "pop" for taps).</summary>
    public Sound Glide(double start, double from, double to, double length, float volume = 0.5f)
    {
        var first = (int)(start * sampleRate);
        var count = (int)(length * sampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < _samples.Length; i++)
        {
            var k = (double)i / count;
            phase += 2 * Math.PI * (from + (to - from) * k) / sampleRate;
            var envelope = Math.Min(1, i / (0.004 * sampleRate)) * (1 - k) * (1 - k);
            _samples[first + i] += (float)(volume * envelope * Math.Sin(phase));
        }
        return this;
    }

    /// <summary>
    /// Adds a voiced call (animal sounds): a pitch glide with a few harmonics, a wobble of
    /// <paramref name="vibrato"/> Hz and soft ends. <paramref name="brightness"/> 0..1 weights the
    /// upper harmonics (a nasal quack is bright, a moo is dark).
    /// </summary>
    public Sound Call(double start, double from, double to, double length, float volume = 0.35f, double vibrato = 0, double brightness = 0.4)
    {
        var first = (int)(start * sampleRate);
        var count = (int)(length * sampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < _samples.Length; i++)
        {
            var k = (double)i / count;
            var t = (double)i / sampleRate;
            var pitch = (from + (to - from) * k) * (1 + 0.03 * Math.Sin(2 * Math.PI * vibrato * t));
            phase += 2 * Math.PI * pitch / sampleRate;
            var wave = Math.Sin(phase);
            for (var h = 2; h <= 5; h++) wave += Math.Pow(brightness, h - 1) * Math.Sin(h * phase) / h * 2;
            var envelope = Math.Min(1, t / 0.02) * Math.Min(1, (length - t) / 0.06);
            _samples[first + i] += (float)(volume * envelope * wave * 0.6);
        }
        return this;
    }

    /// <summary>Adds a breath of soft noise (growls and barks), fading in and out.</summary>
    public Sound Breath(double start, double length, float volume = 0.2f, int seed = 1)
    {
        var first = (int)(start * sampleRate);
        var count = (int)(length * sampleRate);
        var random = new Random(seed);
        var smooth = 0.0;
        for (var i = 0; i < count && first + i < _samples.Length; i++)
        {
            // A one-pole low-pass keeps the noise round rather than hissing.
            smooth += (random.NextDouble() * 2 - 1 - smooth) * 0.15;
            var k = (double)i / count;
            _samples[first + i] += (float)(volume * Math.Sin(Math.PI * k) * smooth * 2.5);
        }
        return this;
    }

    /// <summary>The WAV file of the samples clipped to 16 bits, written as the engine writes the sounds it makes.</summary>
    public byte[] ToWav() =>
        Engine.Audio.WavFile.Encode(_samples.Select(s => (short)(Math.Clamp(s, -1f, 1f) * short.MaxValue)).ToArray(), sampleRate);

    public string Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, ToWav());
        return path;
    }

    /// <summary>
    /// A tune: the notes (semitones above middle C) one <paramref name="beat"/> apart, each held
    /// <paramref name="hold"/> seconds, with the octave below on every <paramref name="bassEvery"/>th
    /// note. Its length is the notes' beats, so it loops without a gap.
    /// </summary>
    public static Sound Tune(int[] melody, double beat, double hold, float volume, double decay, int bassEvery, double bassHold, float bassVolume, double bassDecay)
    {
        var tune = new Sound(melody.Length * beat);
        for (var i = 0; i < melody.Length; i++)
        {
            tune.Note(i * beat, Pitch(melody[i]), hold, volume, decay);
            if (i % bassEvery == 0) tune.Note(i * beat, Pitch(melody[i] - 12), bassHold, bassVolume, bassDecay);
        }
        return tune;
    }

    /// <summary>The frequency of a note <paramref name="semitones"/> above middle C.</summary>
    public static double Pitch(int semitones) => 261.63 * Math.Pow(2, semitones / 12.0);
}
