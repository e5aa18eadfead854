using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Platform.Ads;

/// <summary>
/// The pictures and the tap sound of the ad screens, drawn by code: a soft disc, a rounded cross,
/// a ring, and a short rising blip. Made once and shared.
/// </summary>
public static class AdArt
{
    const int Size = 128;
    static Sprite? _disc, _cross, _ring, _panel;
    static AudioClip? _tap;
    static AudioSource? _player;

    /// <summary>A white disc with a smooth edge; tinted by the image that shows it.</summary>
    public static Sprite Disc => Alive(_disc) ?? (_disc = Make((x, y) => Edge(Size / 2f - Length(x, y))));

    /// <summary>A white cross with round ends, for close controls.</summary>
    public static Sprite Cross => Alive(_cross) ?? (_cross = Make((x, y) =>
    {
        var a = Segment(x, y, new Vector2(-28, -28), new Vector2(28, 28));
        var b = Segment(x, y, new Vector2(-28, 28), new Vector2(28, -28));
        return Edge(11f - MathF.Min(a, b));
    }));

    /// <summary>A white ring, for countdowns drawn with a radial fill.</summary>
    public static Sprite Ring => Alive(_ring) ?? (_ring = Make((x, y) => Edge(9f - MathF.Abs(Length(x, y) - (Size / 2f - 10f)))));

    /// <summary>A white rounded square, for panels and cards.</summary>
    public static Sprite Panel => Alive(_panel) ?? (_panel = Make((x, y) =>
    {
        var q = new Vector2(MathF.Abs(x), MathF.Abs(y)) - new Vector2(Size / 2f - 28f);
        var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return Edge(27f - outside);
    }));

    /// <summary>A short rising blip played on every tap.</summary>
    public static AudioClip? Tap => _tap is { IsAlive: true } ? _tap : _tap = AudioClip.FromEncoded(Blip(), "tap");

    /// <summary>Plays the tap sound from a kept object of its own, so it outlives the screen that was tapped.</summary>
    public static void PlayTap()
    {
        if (!World.IsRunning || Tap is not { } clip) return;
        if (_player is not { IsAlive: true })
        {
            var holder = new SceneObject("[TapSound]");
            SceneObject.KeepAcrossScenes(holder);
            _player = holder.AddComponent<AudioSource>();
        }
        _player.Clip = clip;
        _player.Play();
    }

    static Sprite? Alive(Sprite? sprite) => sprite is { IsAlive: true } ? sprite : null;

    static Sprite Make(Func<float, float, float> coverage)
    {
        var texture = new Texture(Size, Size) { FilterMode = FilterMode.Bilinear };
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(coverage(x + 0.5f - Size / 2f, y + 0.5f - Size / 2f), 0f, 1f)));
        texture.Apply();
        return Sprite.FromTexture(texture, new Vector2(0.5f, 0.5f));
    }

    static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    // Coverage from a signed distance: one pixel of smooth edge.
    static float Edge(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    static float Segment(float x, float y, Vector2 a, Vector2 b)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static byte[] Blip()
    {
        const int rate = 22_050;
        var samples = new short[rate / 12];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / samples.Length;
            phase += 2 * Math.PI * (660 + 440 * t) / rate;
            var envelope = Math.Sin(Math.PI * t);
            samples[i] = (short)(Math.Sin(phase) * envelope * 9000);
        }
        return WavFile.Encode(samples, rate);
    }
}
