/*
 * Checks how an XML atlas description and its image become a dictionary of named sprites, and
 * which inputs make that load fail. Tests write the description and usually an image of the same
 * base name, then request the description's address as AssetType.Sprites and step until an outcome
 * arrives. Frame positions count from the top of the image while sprite rects count from the
 * bottom, so expected values depend on the image height.
 */
using Engine.Core;
using Engine.Rendering;
using Shell.Assets;
using Asset = Shell.Assets.ResManager.Asset;

namespace Shell.Tests.Assets;

public sealed class TextureAtlasTests : IDisposable
{
    readonly AssetsHost _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Holds the odd cases on purpose: an element not called SubTexture, a slash in a name, a
    /// fractional y and a name used twice.
    /// </summary>
    const string Description = """
        <?xml version="1.0" encoding="utf-8"?>
        <TextureAtlas imagePath="atlas.png">
          <!-- frames count y from the top -->
          <SubTexture name="top" x="0" y="0" width="64" height="32"/>
          <sprite name="icons/star" x="10" y="100.5" width="20" height="40"/>
          <SubTexture name="dup" x="0" y="0" width="1" height="1"/>
          <SubTexture name="dup" x="2" y="2" width="3" height="3"/>
        </TextureAtlas>
        """;

    (Asset? Loaded, bool Failed) LoadAtlas(string url)
    {
        Asset? loaded = null;
        var failed = false;
        // Failure is returned separately from the record, so a test can require that the failure
        // callback ran.
        ResManager.Instance.LoadAsset(new Asset(url, AssetType.Sprites, AssetPath.StreamingAssets, false), a => loaded = a, _ => failed = true);
        _env.StepUntil(() => loaded is not null || failed);
        return (loaded, failed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_become_sprites_measured_from_the_bottom_of_the_image(bool byteOrderMark)
    {
        // Windows tools often start the description with a UTF-8 byte-order mark.
        byte[] mark = byteOrderMark ? [0xEF, 0xBB, 0xBF] : [];
        _env.WriteFile(_env.PackagePath, "ui/atlas.xml", [.. mark, .. System.Text.Encoding.UTF8.GetBytes(Description.TrimStart())]);
        _env.WriteFile(_env.PackagePath, "ui/atlas.png", ResManagerTests.Png(128, 256, Color.White));

        var (loaded, _) = LoadAtlas("ui/atlas.xml");

        var sprites = loaded!.sprites!;
        // Four elements give three keys, since the names dup collide. Keys are sorted because a
        // dictionary promises no order.
        Assert.Equal(["dup", "icons_star", "top"], sprites.Keys.Order());
        // Bottom edge is image height minus y minus frame height: 256 - 0 - 32 = 224. For the star
        // it is 256 - 100.5 - 40 = 115.5, with the fraction kept.
        Assert.Equal(new RectF(0, 224, 64, 32), sprites["top"].Rect);
        Assert.Equal(new RectF(10, 256 - 100.5f - 40, 20, 40), sprites["icons_star"].Rect);
        // The later of the two equal names wins: 256 - 2 - 3 = 251.
        Assert.Equal(new RectF(2, 251, 3, 3), sprites["dup"].Rect);
        Assert.Equal("icons_star", sprites["icons_star"].Name);
        Assert.Equal(1u, sprites["top"].Extrude);
        Assert.Same(loaded.texture, sprites["top"].Texture);
    }

    [Fact]
    public void The_atlas_image_may_be_a_reversed_variant_in_the_data_directory()
    {
        // Both files lie in the data directory although the request names StreamingAssets, so
        // description and image each go through the search that prefers it.
        _env.WriteFile(_env.DataPath, "ui/atlas.xml", System.Text.Encoding.UTF8.GetBytes(Description));
        _env.WriteFile(_env.DataPath, "ui/atlas.png.txt", [.. ResManagerTests.Png(128, 256, Color.White).Reverse()]);

        var (loaded, _) = LoadAtlas("ui/atlas.xml");

        Assert.Equal((128, 256), (loaded!.texture!.Width, loaded.texture.Height));
    }

    /// <summary>
    /// The cases fail for different reasons: an address not ending in .xml, a y that is no number,
    /// a wrong root element, broken XML, and a frame 999 wide on a 16 pixel image.
    /// </summary>
    [Theory]
    [InlineData("ui/atlas.json", "<TextureAtlas/>")]
    [InlineData("ui/atlas.xml", "<TextureAtlas><f name='a' x='1' y='oops' width='2' height='2'/></TextureAtlas>")]
    [InlineData("ui/atlas.xml", "<NotAnAtlas/>")]
    [InlineData("ui/atlas.xml", "<TextureAtlas><f name='a'")]
    [InlineData("ui/atlas.xml", "<TextureAtlas><f name='big' x='0' y='0' width='999' height='2'/></TextureAtlas>")]
    public void An_atlas_that_cannot_be_cut_fails_and_releases_its_waiters(string url, string description)
    {
        _env.WriteFile(_env.PackagePath, url, System.Text.Encoding.UTF8.GetBytes(description));
        // The image is present in each case, so a missing file cannot be the cause of the failure.
        _env.WriteFile(_env.PackagePath, "ui/atlas.png", ResManagerTests.Png(16, 16, Color.White));
        var manager = ResManager.Instance;
        var failures = 0;
        manager.LoadAsset(new Asset(url, AssetType.Sprites, AssetPath.StreamingAssets, false), _ => Assert.Fail("not an atlas"), _ => failures++);
        // Joins the load already under way. Both requests must be told of the failure, and the
        // count must fall back to 0 so that the load no longer takes up a place.
        manager.LoadAsset(new Asset(url, AssetType.Sprites, AssetPath.StreamingAssets, false), _ => Assert.Fail("not an atlas"), _ => failures++);

        _env.StepUntil(() => failures == 2);

        Assert.Equal(0, manager.CurrentCount);
    }

    [Fact]
    public void A_missing_atlas_image_fails_the_load()
    {
        _env.WriteFile(_env.PackagePath, "ui/atlas.xml", System.Text.Encoding.UTF8.GetBytes(Description));
        Assert.True(LoadAtlas("ui/atlas.xml").Failed);
    }
}
