using Raylib_cs;

namespace Engine.Rendering;

/// <summary>PNG and JPEG decoding and PNG encoding on the CPU, through raylib's image functions.</summary>
internal static unsafe class ImageCodec
{
    public readonly record struct Decoded(int Width, int Height, byte[] Rgba);

    // raylib reports every successful decode at its information level; keep only warnings.
    static ImageCodec() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>Decodes PNG or JPEG; null for anything else.</summary>
    public static Decoded? Decode(byte[]? bytes)
    {
        if (DecodeNative(bytes) is not { } image) return null;
        try
        {
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new Decoded(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Decodes PNG or JPEG into RGBA in the window library's memory; the caller unloads it. Null for anything else.</summary>
    public static Image? DecodeNative(byte[]? bytes)
    {
        var kind = Sniff(bytes);
        if (kind is null) return null;
        var image = Raylib.LoadImageFromMemory(kind, bytes!);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            return null;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>
    /// The width and height a PNG's header gives, without decoding it; null when the bytes do not
    /// start like a PNG (signature, then the IHDR chunk).
    /// </summary>
    public static (int Width, int Height)? PngSize(byte[]? bytes)
    {
        if (bytes is null || bytes.Length < 33 || Sniff(bytes) != ".png") return null;
        if (bytes[12] != (byte)'I' || bytes[13] != (byte)'H' || bytes[14] != (byte)'D' || bytes[15] != (byte)'R') return null;
        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        // Above 16384 a side, the pixels would not fit one array: such a picture is decoded (and refused) at once.
        return width is > 0 and <= 16384 && height is > 0 and <= 16384 ? (width, height) : null;
    }

    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            var ext = ".png"u8;
            fixed (byte* extPtr = ext)
            {
                var encoded = Raylib.ExportImageToMemory(image, (sbyte*)extPtr, &size);
                if (encoded == null || size <= 0) throw new InvalidOperationException("PNG encoding failed");
                var result = new ReadOnlySpan<byte>(encoded, size).ToArray();
                Raylib.MemFree(encoded);
                return result;
            }
        }
    }

    static string? Sniff(byte[]? bytes)
    {
        if (bytes is null || bytes.Length < 8) return null;
        if (bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G') return ".png";
        if (bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) return ".jpg";
        return null;
    }
}
