using System.Buffers.Binary;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Platform.Host;

/// <summary>
/// The host overlay's own pictures and sound, made in code: white rounded panels, discs and rings
/// that images tint, and a short soft "pop" for taps.
/// </summary>
internal static class OverlayArt
{
    const int DiscSize = 128;
    static Sprite? _disc;
    static Sprite? _ring;
    static AudioClip? _tap;
    static readonly Dictionary<(int, int, int), Sprite> Panels = [];

    /// <summary>A filled circle.</summary>
    public static Sprite Disc => Alive(_disc) ? _disc! : _disc = Shape(DiscSize, DiscSize, (x, y) => Circle(x, y, DiscSize / 2f, 0));

    /// <summary>A circle's outline, a fifth of its radius thick; a radial fill makes it a progress ring.</summary>
    public static Sprite Ring => Alive(_ring) ? _ring! : _ring = Shape(DiscSize, DiscSize, (x, y) => Circle(x, y, DiscSize / 2f, DiscSize * 0.4f));

    /// <summary>
    /// A rectangle with round corners, drawn at a quarter of its screen size so its corners keep
    /// their shape when stretched to it.
    /// </summary>
    public static Sprite Panel(Vector2 screenSize, float cornerRadius)
    {
        int w = Math.Max(8, (int)(screenSize.X / 4)), h = Math.Max(8, (int)(screenSize.Y / 4)), r = Math.Max(2, (int)(cornerRadius / 4));
        if (Panels.TryGetValue((w, h, r), out var known) && Alive(known)) return known;
        return Panels[(w, h, r)] = Shape(w, h, (x, y) => RoundedRect(x, y, w, h, r));
    }

    /// <summary>A short rising tone that fades, for taps on overlay controls.</summary>
    public static AudioClip TapSound => Alive(_tap) ? _tap! : _tap = AudioClip.FromEncoded(PopWave(), "tap")!;

    static bool Alive(EngineObject? o) => o is { IsAlive: true };

    static Sprite Shape(int w, int h, Func<float, float, float> coverage)
    {
        var texture = new Texture(w, h) { Name = "OverlayShape" };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                texture.SetPixel(x, y, new Color(1, 1, 1, coverage(x + 0.5f, y + 0.5f)));
        texture.Apply(makeNonReadable: true);
        return Sprite.Create(texture, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }

    // Coverage of a pixel centre: 1 inside, 0 outside, a one-pixel soft edge between.
    static float Circle(float x, float y, float radius, float innerRadius)
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(radius, radius));
        var outer = Math.Clamp(radius - d, 0f, 1f);
        return innerRadius <= 0 ? outer : Math.Min(outer, Math.Clamp(d - innerRadius, 0f, 1f));
    }

    static float RoundedRect(float x, float y, int w, int h, int r)
    {
        var cx = Math.Clamp(x, r, w - r);
        var cy = Math.Clamp(y, r, h - r);
        return Math.Clamp(r - Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) + 0.5f, 0f, 1f);
    }

    static byte[] PopWave()
    {
        const int rate = 22050;
        var frames = rate * 12 / 100;
        var file = new byte[44 + frames * 2];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * 2);
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / frames;
            phase += 2 * Math.PI * (520 + 380 * t) / rate;
            var value = Math.Sin(phase) * Math.Exp(-5 * t) * 0.35;
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)(value * short.MaxValue));
        }
        return file;
    }
}
