/*
 * Builds a test picture from a size and a seed and returns it as PNG bytes; the grain comes from a
 * seeded generator, so the same arguments give the same pixels on every call.
 */
using Engine.Rendering;

namespace Benchmarks.Shared;

/// <summary>Pictures of smooth shapes with grain, compressing about as well as drawn art.</summary>
internal static class BenchPictures
{
    public static byte[] Png(int size, int seed)
    {
        var random = new Random(seed);
        var texture = new Texture(size, size);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                // The cast keeps the low eight bits, so the ramp wraps: x = 300 in row 0 with seed
                // 0 gives 44.
                pixels[i] = (byte)((x + seed * 7) ^ (y >> 2));
                pixels[i + 1] = (byte)(y + random.Next(24));
                pixels[i + 2] = (byte)((x * y >> 8) + random.Next(24));
                pixels[i + 3] = 255;
            }
        texture.ReplacePixels(size, size, pixels);
        var png = texture.EncodeToPng();
        texture.Release();
        return png;
    }
}
