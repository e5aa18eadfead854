using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace GameModule;

/// <summary>
/// The "no network" picture a tile shows when the device has no connection: a white disc with the
/// three waves of a wireless signal and a red stroke across them, drawn once by code.
/// </summary>
internal static class NoNetworkPicture
{
    const int Size = 192;
    static Sprite? _sprite;

    static readonly Color Disc = Color.White;
    static readonly Color Wave = Color.FromBytes(66, 120, 200);
    static readonly Color Stroke = Color.FromBytes(235, 80, 80);

    public static Sprite Sprite => _sprite is { IsAlive: true } ? _sprite : _sprite = Draw();

    static Sprite Draw()
    {
        var texture = new Texture(Size, Size) { Name = "NoNetwork" };
        var centre = new Vector2(Size / 2f);
        // The waves fan out upwards from a point below the middle.
        var source = new Vector2(Size / 2f, Size * 0.68f);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var disc = Coverage(Size / 2f - 2f - Vector2.Distance(p, centre));
                var color = Disc with { A = disc };
                var wave = WaveCoverage(p, source);
                color = Over(color, Wave with { A = wave * disc });
                // The stroke from the top left to the bottom right.
                var stroke = Coverage(Size * 0.055f - DistanceToSegment(p, new Vector2(Size * 0.24f), new Vector2(Size * 0.76f)));
                color = Over(color, Stroke with { A = stroke * disc });
                texture.SetPixel(x, Size - 1 - y, color);
            }
        texture.Apply(makeNonReadable: true);
        return Sprite.Create(texture, new RectF(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }

    // A dot and three arcs of a quarter turn each, opening upwards.
    static float WaveCoverage(Vector2 p, Vector2 source)
    {
        var offset = p - source;
        var distance = offset.Length();
        var dot = Coverage(Size * 0.05f - distance);
        var angle = MathF.Atan2(-offset.Y, offset.X);
        var inFan = Coverage((MathF.PI / 4f - MathF.Abs(angle - MathF.PI / 2f)) * distance);
        var arcs = 0f;
        foreach (var radius in new[] { Size * 0.15f, Size * 0.26f, Size * 0.37f })
            arcs = MathF.Max(arcs, Coverage(Size * 0.035f - MathF.Abs(distance - radius)));
        return MathF.Max(dot, arcs * inFan);
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }

    // 1 inside, 0 outside, a soft pixel at the edge.
    static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    static Color Over(Color under, Color over)
    {
        var a = over.A + under.A * (1 - over.A);
        if (a <= 0) return new Color(0, 0, 0, 0);
        return new Color(
            (over.R * over.A + under.R * under.A * (1 - over.A)) / a,
            (over.G * over.A + under.G * under.A * (1 - over.A)) / a,
            (over.B * over.A + under.B * under.A * (1 - over.A)) / a, a);
    }
}
