using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Drawing;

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

    static readonly Vector2 Middle = new(Size / 2f);

    /// <summary>A white disc with a smooth edge; tinted by the image that shows it.</summary>
    public static Sprite Disc => Alive(_disc) ?? (_disc = Make("AdDisc", Distance.Disc(Middle, Size / 2f)));

    /// <summary>A white cross with round ends, for close controls.</summary>
    public static Sprite Cross => Alive(_cross) ?? (_cross = Make("AdCross", Distance.Union(
        Distance.Segment(Middle + new Vector2(-28, -28), Middle + new Vector2(28, 28), 11f),
        Distance.Segment(Middle + new Vector2(-28, 28), Middle + new Vector2(28, -28), 11f))));

    /// <summary>A white ring, for countdowns drawn with a radial fill.</summary>
    public static Sprite Ring => Alive(_ring) ?? (_ring = Make("AdRing", Distance.Ring(Middle, Size / 2f - 10f, 18f)));

    /// <summary>A white rounded square, for panels and cards.</summary>
    public static Sprite Panel => Alive(_panel) ?? (_panel = Make("AdPanel", Distance.RoundedBox(Middle, new Vector2(Size / 2f - 1f), 27f)));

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

    static Sprite Make(string name, Func<Vector2, float> shape) =>
        new PicturePainter(Size, Size).Shape(shape, PicturePainter.White).ToSprite(name);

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
