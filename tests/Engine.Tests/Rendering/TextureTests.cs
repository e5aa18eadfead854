/*
 * Covers how textures are decoded, read and copied, and the sprites, materials and render targets
 * built on them. Most decoding tests share one small PNG, made by encoding a texture in memory.
 * Whether a texture is readable decides two things: if its pixels may be read directly, and if
 * they are decoded at once or only when first needed. Several tests use ReadPixels into a fresh
 * texture to look at pixels that the source itself refuses to hand out.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// Only two diagonal pixels are set and the other two stay clear. With different colours in
    /// opposite corners, an image turned upside down or mirrored fails the pixel checks.
    /// </summary>
    static byte[] TwoByTwoPng()
    {
        var t = new Texture(2, 2);
        t.SetPixel(0, 0, Color.Red);   // bottom-left
        t.SetPixel(1, 1, Color.Blue);  // top-right
        return t.EncodeToPng();
    }

    [Fact]
    public void A_png_decodes_with_its_size_and_pixels_counted_from_the_bottom_left()
    {
        var texture = Texture.FromEncoded(TwoByTwoPng(), readable: true)!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(1, 1));
        Assert.Equal(Color.Clear, texture.GetPixel(1, 0));
        // Rows of the raw copy run from the top: the top-right pixel comes second.
        Assert.Equal([0, 0, 255, 255], texture.GetRawPixels()[4..8]);
    }

    [Fact]
    public void A_jpeg_decodes_too()
    {
        // The fixture is looked up beside the test binaries, so it has to be copied to the output
        // folder with them.
        var texture = Texture.FromFile(Path.Combine(AppContext.BaseDirectory, "Rendering", "Fixtures", "blue-16x8.jpg"), readable: true);
        Assert.NotNull(texture);
        Assert.Equal((16, 8), (texture.Width, texture.Height));
        var pixel = texture.GetPixel(8, 4);
        // JPEG is lossy, so the test asks for a clear lead of blue over red instead of an exact
        // colour.
        Assert.InRange(pixel.BByte - pixel.RByte, 100, 255);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0 })] // a PNG signature with nothing after it
    public void Bytes_that_are_not_an_image_give_no_texture(byte[] bytes)
    {
        Assert.Null(Texture.FromEncoded(bytes));
        // A failed LoadImage must report false and leave the texture as it was, here still 3
        // pixels wide.
        var existing = new Texture(3, 3);
        Assert.False(existing.LoadImage(bytes));
        Assert.Equal(3, existing.Width);
    }

    [Fact]
    public void A_texture_that_is_not_readable_refuses_pixel_access()
    {
        var texture = Texture.FromEncoded(TwoByTwoPng(), readable: false)!;
        Assert.False(texture.IsReadable);
        Assert.Throws<InvalidOperationException>(() => texture.GetPixel(0, 0));
        Assert.Throws<InvalidOperationException>(() => texture.EncodeToPng());
        // The refusal covers GetPixel and EncodeToPng on the texture itself. It may still be the
        // source of ReadPixels, and the copy, being readable, shows the pixels.
        var copy = new Texture(2, 2);
        copy.ReadPixels(texture, new RectF(0, 0, 2, 2), 0, 0);
        Assert.Equal(Color.Red, copy.GetPixel(0, 0));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_png_that_is_not_readable_stays_encoded_until_its_pixels_are_first_needed(bool readable, bool decodedAtOnce)
    {
        var texture = Texture.FromEncoded(TwoByTwoPng(), readable)!;

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // The size is known before this check in both rows, so it comes from the header without
        // the pixels being decoded. The ReadPixels below is what forces the decoding in the
        // unreadable row.
        Assert.Equal(decodedAtOnce, texture.HoldsPixels);
        var copy = new Texture(2, 2);
        copy.ReadPixels(texture, new RectF(0, 0, 2, 2), 0, 0);
        Assert.True(texture.HoldsPixels);
        Assert.Equal(Color.Red, copy.GetPixel(0, 0));
        Assert.Equal(Color.Blue, copy.GetPixel(1, 1));
    }

    /// <summary>
    /// A PNG opens with an 8-byte signature and a 25-byte header chunk, hence the cut at 33. The
    /// second row also keeps the next chunk's length and type (8 bytes, up to 41) and the 12-byte
    /// end chunk. It overwrites the Length - 53 bytes between them, so the file keeps its length
    /// and chunk layout and only the content is bad.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BrokenBodies => new()
    {
        { "the file ends after its header", png => png[..33] },
        { "the compressed pixels are garbled", png => [.. png[..41], .. Enumerable.Repeat((byte)0xA5, png.Length - 53), .. png[^12..]] },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public void A_png_whose_body_is_broken_keeps_its_header_size_and_draws_transparent_with_an_error(string why, Func<byte[], byte[]> breakIt)
    {
        using var log = new TestSupport.LogCapture();
        var texture = Texture.FromEncoded(breakIt(TwoByTwoPng()))!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));

        var copy = new Texture(2, 2);
        // Filled with green first, so that a clear pixel afterwards proves ReadPixels wrote
        // transparency and did not just leave the target alone.
        copy.Fill(Color.Green);
        copy.ReadPixels(texture, new RectF(0, 0, 2, 2), 0, 0);

        Assert.True(Color.Clear == copy.GetPixel(0, 0), why);
        Assert.Contains(log.Errors, e => e.Contains("could not be decoded", StringComparison.Ordinal));
        // A readable texture is decoded at once, so the same bytes give none.
        Assert.Null(Texture.FromEncoded(breakIt(TwoByTwoPng()), readable: true));
    }

    /// <summary>
    /// The refused rows each break one bound of the 4 × 4 texture: 2 + 3 runs past the right edge,
    /// -1 starts before the left one, and a width of 0 is empty.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 4, true)]
    [InlineData(1, 1, 2, 2, true)]
    [InlineData(2, 2, 3, 1, false)]
    [InlineData(-1, 0, 2, 2, false)]
    [InlineData(0, 0, 0, 2, false)]
    public void A_sprite_must_lie_inside_its_texture(float x, float y, float w, float h, bool valid)
    {
        var texture = new Texture(4, 4);
        var make = () => Sprite.Create(texture, new RectF(x, y, w, h), new Vector2(0.5f));
        // Sprite rectangles count y from the bottom and UvRect from the top, hence 4 - y - h. For
        // (1, 1, 2, 2) this gives (4 - 1 - 2) / 4 = 0.25 and a size of 0.5.
        if (valid) Assert.Equal(new RectF(x / 4, (4 - y - h) / 4, w / 4, h / 4), make().UvRect);
        else Assert.Throws<ArgumentOutOfRangeException>(() => make());
    }

    [Fact]
    public void A_material_copy_changes_without_touching_the_original()
    {
        var line = new Texture(2, 2) { Name = "line" };
        var original = new Material("Custom_Pipe") { Color = Color.Green };
        var copy = new Material(original);
        copy.SetTexture(Material.MainTextureProperty, line);
        Assert.Same(line, copy.MainTexture);
        Assert.Null(original.MainTexture);
        Assert.Equal(Color.Green, copy.Color);
        // Releasing the texture makes the material report none, although nobody cleared the
        // property.
        line.Release();
        Assert.Null(copy.MainTexture);
    }

    [Fact]
    public void A_render_texture_takes_whole_frames_and_resizes_empty()
    {
        var target = new RenderTexture(2, 1);
        // A frame is four bytes per pixel, so 2 × 1 needs exactly 8, and bytes 4 to 7 are pixel
        // (1, 0). The 4-byte array below is refused for its length.
        target.WriteFrame([255, 0, 0, 255, 0, 255, 0, 255]);
        Assert.Equal(Color.Green, target.GetPixel(1, 0));
        Assert.Throws<ArgumentException>(() => target.WriteFrame(new byte[4]));
        target.Resize(4, 4);
        // This pixel was green before the resize, so the check shows that old content is dropped.
        Assert.Equal(Color.Clear, target.GetPixel(1, 0));
        var pooled = RenderTexture.GetTemporary(8, 8);
        RenderTexture.ReleaseTemporary(pooled);
        // A released texture goes back to a pool, and the next request for the same size gets that
        // very instance.
        Assert.Same(pooled, RenderTexture.GetTemporary(8, 8));
    }
}
