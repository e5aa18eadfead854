using Engine.App;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>How texture coordinates outside 0..1 are drawn.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
}

/// <summary>
/// A picture in 32-bit RGBA. Pixel coordinates grow to the right and upwards from the bottom-left
/// corner. Decoding happens on the CPU; the GPU copy is made on first draw in a window, so headless
/// runs use textures as well. A texture that is not readable refuses pixel access from code; made
/// from a PNG, it stays encoded until it is first drawn or copied, so a picture never shown costs
/// only its file's bytes.
/// </summary>
public partial class Texture : EngineObject
{
    // Rows top to bottom, 4 bytes per pixel, the layout the GPU upload takes.
    byte[]? _pixels;
    // A PNG not decoded yet; only while _pixels is null.
    byte[]? _encoded;
    TextureWrapMode _wrapMode = TextureWrapMode.Repeat;
    FilterMode _filterMode = FilterMode.Bilinear;

    /// <summary>A blank (transparent black) readable texture.</summary>
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, not {width}x{height}");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        IsReadable = true;
        Name = "Texture";
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Whether code may read and write the pixels.</summary>
    public bool IsReadable { get; private set; }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set { _wrapMode = value; SamplingChanged = true; }
    }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set { _filterMode = value; SamplingChanged = true; }
    }

    Texture(int width, int height, byte[] encodedPng)
    {
        Width = width;
        Height = height;
        _encoded = encodedPng;
        Name = "Texture";
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes into a new texture; null when the bytes are not such an image. A PNG
    /// that is not readable is decoded when first needed; should its body then prove broken, the
    /// texture is transparent and the log says so.
    /// </summary>
    public static Texture? FromEncoded(byte[]? bytes, bool readable = false)
    {
        if (!readable && ImageCodec.PngSize(bytes) is { } size) return new Texture(size.Width, size.Height, bytes!);
        var decoded = ImageCodec.Decode(bytes);
        if (decoded is null) return null;
        var texture = new Texture(decoded.Value.Width, decoded.Value.Height);
        texture._pixels = decoded.Value.Rgba;
        texture.IsReadable = readable;
        return texture;
    }

    /// <summary>Reads and decodes a PNG or JPEG file; null when it is missing or not such an image.</summary>
    public static Texture? FromFile(string path, bool readable = false)
    {
        if (!File.Exists(path)) return null;
        var texture = FromEncoded(File.ReadAllBytes(path), readable);
        if (texture is not null) texture.Name = Path.GetFileNameWithoutExtension(path);
        return texture;
    }

    /// <summary>Replaces size and pixels with the decoded image; false (texture unchanged) when the bytes are not PNG or JPEG.</summary>
    public bool LoadImage(byte[]? bytes, bool markNonReadable = false)
    {
        var decoded = ImageCodec.Decode(bytes);
        if (decoded is null) return false;
        ReplacePixels(decoded.Value.Width, decoded.Value.Height, decoded.Value.Rgba);
        IsReadable = !markNonReadable;
        return true;
    }

    /// <summary>The pixel at (x, y), counted from the bottom-left corner.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = PixelIndex(x, y);
        var p = ReadablePixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Sets one pixel; call <see cref="Apply"/> to show the change.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = PixelIndex(x, y);
        var p = ReadablePixels;
        p[i] = color.RByte;
        p[i + 1] = color.GByte;
        p[i + 2] = color.BByte;
        p[i + 3] = color.AByte;
    }

    /// <summary>Fills the whole texture with one colour; call <see cref="Apply"/> to show it.</summary>
    public void Fill(Color color)
    {
        var p = ReadablePixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            p[i] = color.RByte;
            p[i + 1] = color.GByte;
            p[i + 2] = color.BByte;
            p[i + 3] = color.AByte;
        }
    }

    /// <summary>A copy of the pixels as RGBA bytes, rows from the top.</summary>
    public byte[] GetRawPixels() => (byte[])ReadablePixels.Clone();

    /// <summary>Copies a rectangle of another texture (bottom-left origin) to (destX, destY) of this one.</summary>
    public void ReadPixels(Texture source, RectF sourceRect, int destX, int destY)
    {
        var from = source.PixelsForCopy;
        var to = ReadablePixels;
        if (from.Length == 0) return;
        int sx = (int)sourceRect.X, sy = (int)sourceRect.Y, w = (int)sourceRect.Width, h = (int)sourceRect.Height;
        for (var row = 0; row < h; row++)
        {
            int srcY = sy + row, dstY = destY + row;
            if (srcY < 0 || srcY >= source.Height || dstY < 0 || dstY >= Height) continue;
            for (var col = 0; col < w; col++)
            {
                int srcX = sx + col, dstX = destX + col;
                if (srcX < 0 || srcX >= source.Width || dstX < 0 || dstX >= Width) continue;
                Array.Copy(from, source.PixelIndex(srcX, srcY), to, PixelIndex(dstX, dstY), 4);
            }
        }
    }

    /// <summary>Makes pixel changes visible; with <paramref name="makeNonReadable"/> code loses pixel access.</summary>
    public void Apply(bool makeNonReadable = false)
    {
        PixelsChanged = true;
        if (makeNonReadable) IsReadable = false;
    }

    /// <summary>PNG bytes of a readable texture.</summary>
    public byte[] EncodeToPng() => ImageCodec.EncodePng(Width, Height, ReadablePixels);

    /// <summary>Frees the pixels and the GPU copy; the texture is dead afterwards.</summary>
    public void Release()
    {
        if (!IsAlive) return;
        _pixels = null;
        _encoded = null;
        ContentVersion++;
        MarkDead();
    }

    /// <summary>Replaces size and content; the RGBA rows are from the top and are kept, not copied.</summary>
    protected internal void ReplacePixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba;
        _encoded = null;
        PixelsChanged = true;
    }

    /// <summary>The pixels whatever the readable flag, for engine code (drawing, copying); empty after release.</summary>
    internal byte[] PixelsForCopy => _pixels ?? DecodeDeferred() ?? [];

    /// <summary>Decodes a picture still encoded now (on a worker, say), so its first draw only uploads it.</summary>
    internal void DecodePixels() => _ = PixelsForCopy;

    /// <summary>Whether the pixels are held in main memory now (not still encoded, nor only on the GPU).</summary>
    internal bool HoldsPixels => _pixels is not null;

    byte[]? DecodeDeferred()
    {
        if (_encoded is not { } encoded) return null;
        _encoded = null;
        if (ImageCodec.Decode(encoded) is { } decoded && decoded.Width == Width && decoded.Height == Height) return _pixels = decoded.Rgba;
        Log.Error($"RENDER: texture '{Name}' could not be decoded; it stays transparent");
        return _pixels = new byte[Width * Height * 4];
    }

    byte[] ReadablePixels
    {
        get
        {
            if (!IsAlive) throw new InvalidOperationException($"Texture '{Name}' was released");
            if (!IsReadable || _pixels is null) throw new InvalidOperationException($"Texture '{Name}' is not readable");
            return _pixels;
        }
    }

    int PixelIndex(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside {Width}x{Height}");
        return ((Height - 1 - y) * Width + x) * 4;
    }

    bool _pixelsChanged = true;
    bool _samplingChanged = true;

    // Read by the GPU side to know what to upload again.
    internal bool PixelsChanged
    {
        get => _pixelsChanged;
        set
        {
            if (value) ContentVersion++;
            _pixelsChanged = value;
        }
    }

    internal bool SamplingChanged
    {
        get => _samplingChanged;
        set
        {
            if (value) ContentVersion++;
            _samplingChanged = value;
        }
    }

    /// <summary>Counts the changes of what the texture shows (pixels, size, sampling, release), for pictures kept from it.</summary>
    internal int ContentVersion { get; private set; }
}
