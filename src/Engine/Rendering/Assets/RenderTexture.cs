namespace Engine.Rendering;

/// <summary>
/// A texture that producers such as the video player write whole frames into. Always readable, so
/// its picture can be copied into a plain texture and saved.
/// </summary>
public sealed class RenderTexture : Texture
{
    static readonly List<RenderTexture> Pool = [];

    public RenderTexture(int width, int height, int depthBits = 0) : base(width, height)
    {
        DepthBits = depthBits;
        Name = "RenderTexture";
    }

    /// <summary>The depth buffer precision asked for; kept for callers, drawing is 2D.</summary>
    public int DepthBits { get; }

    /// <summary>A render texture of that size from a pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0)
    {
        for (var i = 0; i < Pool.Count; i++)
        {
            var pooled = Pool[i];
            if (!pooled.IsAlive || pooled.Width != width || pooled.Height != height) continue;
            Pool.RemoveAt(i);
            return pooled;
        }
        return new RenderTexture(width, height, depthBits);
    }

    /// <summary>Returns a temporary render texture to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.IsAlive || Pool.Contains(texture)) return;
        Pool.Add(texture);
    }

    /// <summary>Changes the size; the content becomes transparent black.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive, not {width}x{height}");
        if (width == Width && height == Height) return;
        ReplacePixels(width, height, new byte[width * height * 4]);
    }

    /// <summary>Replaces the whole picture with RGBA rows from the top (length width × height × 4).</summary>
    public void WriteFrame(ReadOnlySpan<byte> rgba)
    {
        var pixels = PixelsForCopy;
        if (rgba.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        rgba.CopyTo(pixels);
        PixelsChanged = true;
    }

    private protected override bool KeepsPixelsAfterUpload => true;
}
