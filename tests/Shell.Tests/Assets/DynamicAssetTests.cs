/*
 * Checks how DynamicAsset puts the asset at its url on an Image, a SpriteRenderer or a material,
 * and what happens to that asset on a switch, a removal or destruction. The constructor writes an
 * atlas and two plain images to the package directory; tests then start a load, step the host
 * until it has arrived, and compare the shown sprite with the records in ResManager. Image sizes
 * serve as identity: a.png is 4 pixels wide and b.png 6, so a width tells which one is on show.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Shell.Assets;

namespace Shell.Tests.Assets;

public sealed class DynamicAssetTests : IDisposable
{
    /// <summary>
    /// The two 8x8 frames lie side by side and fill the 16x8 icons.png. The text names no image, so
    /// the loader must reach icons.png from the address icons.xml; keep the two base names equal.
    /// </summary>
    const string Atlas = """
        <TextureAtlas>
          <SubTexture name="icons/star" x="0" y="0" width="8" height="8"/>
          <SubTexture name="moon" x="8" y="0" width="8" height="8"/>
        </TextureAtlas>
        """;

    readonly AssetsHost _env = new();
    readonly LogCapture _log = new();

    public DynamicAssetTests()
    {
        _env.WriteFile(_env.PackagePath, "ui/icons.xml", System.Text.Encoding.UTF8.GetBytes(Atlas));
        _env.WriteFile(_env.PackagePath, "ui/icons.png", ResManagerTests.Png(16, 8, Color.White));
        _env.WriteFile(_env.PackagePath, "ui/a.png", ResManagerTests.Png(4, 4, Color.Red));
        _env.WriteFile(_env.PackagePath, "ui/b.png", ResManagerTests.Png(6, 6, Color.Blue));
    }

    public void Dispose()
    {
        _log.Dispose();
        _env.Dispose();
    }

    static (DynamicAsset Component, Image Image) Create(Action<DynamicAsset>? setUp = null)
    {
        var holder = new SceneObject("pic", null, rect: true);
        // The holder stays inactive until setUp has run, so that autoLoad, _url and the other
        // fields are in place when the component first becomes active.
        holder.SetActive(false);
        var image = holder.AddComponent<Image>();
        var component = holder.AddComponent<DynamicAsset>();
        setUp?.Invoke(component);
        holder.SetActive(true);
        return (component, image);
    }

    [Fact]
    public void The_placeholder_is_a_shared_transparent_white_2x2_sprite_shown_until_a_load()
    {
        var (_, image) = Create();
        var placeholder = DynamicAsset.transparentSprite;
        Assert.Same(placeholder, image.Sprite);
        // A second, separate component must show the same instance, not an equal copy.
        Assert.Same(placeholder, Create().Image.Sprite);
        Assert.Equal((2, 2), (placeholder.Texture.Width, placeholder.Texture.Height));
        Assert.Equal(new Color(1, 1, 1, 0), placeholder.Texture.GetPixel(1, 1));
        Assert.Equal(System.Numerics.Vector2.Zero, placeholder.Pivot);
    }

    [Fact]
    public void An_atlas_frame_is_shown_by_its_name_with_slashes_as_underscores_and_switches_without_loading()
    {
        var (component, image) = Create(c => { c.autoLoad = true; c._url = "ui/icons.xml"; c._frameName = "icons_star"; });
        var inited = 0;
        component.onInited += () => inited++;
        _env.StepUntil(() => inited == 1);
        Assert.Equal(new RectF(0, 0, 8, 8), image.Sprite!.Rect);

        // The second frame starts at x 8. Setting the name changes the sprite within the call,
        // without a step of the host.
        component.frameName = "moon";
        Assert.Equal(new RectF(8, 0, 8, 8), image.Sprite!.Rect);
        // An unknown name leaves the last good frame on show. The count of onInited is still 1
        // afterwards, so neither switch counted as a new load.
        component.frameName = "no such frame";
        Assert.Equal("moon", image.Sprite!.Name);
        Assert.Equal(1, inited);
    }

    [Fact]
    public void Without_an_image_the_sprite_renderer_shows_the_frame_and_is_emptied_on_removal()
    {
        // Built by hand because Create adds an Image, and this case needs a holder that has none.
        var holder = new SceneObject("sprite");
        holder.SetActive(false);
        var renderer = holder.AddComponent<SpriteRenderer>();
        var component = holder.AddComponent<DynamicAsset>();
        component.autoLoad = true;
        component._url = "ui/icons.xml";
        component._frameName = "icons_star";
        holder.SetActive(true);

        _env.StepUntil(() => renderer.Sprite is not null);
        Assert.Equal(new RectF(0, 0, 8, 8), renderer.Sprite!.Rect);
        component.frameName = "moon";
        Assert.Equal(new RectF(8, 0, 8, 8), renderer.Sprite!.Rect);

        component.RemoveSprite(false);
        Assert.Null(renderer.Sprite);
    }

    [Fact]
    public void Changing_the_address_during_a_load_shows_only_the_newest_address()
    {
        var (component, image) = Create();
        component.url = "ui/a.png";
        component.url = "ui/b.png";
        // Both files end up in the table, the superseded one too. Waiting for both and then
        // stepping twice more gives a late a.png the chance to replace b.png, which would show as
        // width 4.
        _env.StepUntil(() => ResManager.Instance.GetAsset("ui/a.png", AssetPath.StreamingAssets) is not null
            && ResManager.Instance.GetAsset("ui/b.png", AssetPath.StreamingAssets) is not null);
        _env.Host.Step(2);

        Assert.Equal(6, image.Sprite!.Texture.Width);
        Assert.Equal("ui/b.png", component.asset!.url);
    }

    [Fact]
    public void A_cached_component_keeps_its_asset_through_bulk_disposal_and_its_own_destruction()
    {
        // The two flags pull in opposite directions: cacheAsset has to win over autoDisposeAsset
        // when the component is destroyed.
        var (component, _) = Create(c => { c.cacheAsset = true; c.autoDisposeAsset = true; });
        component.url = "ui/a.png";
        _env.StepUntil(() => component.asset is not null);
        var asset = component.asset!;

        ResManager.Instance.DisposeAll(false);
        SceneObject.DestroyNow(component.SceneObject);

        Assert.True(asset.cached);
        Assert.Same(asset, ResManager.Instance.GetAsset("ui/a.png", AssetPath.StreamingAssets));
        Assert.True(asset.texture!.IsAlive);
    }

    [Fact]
    public void Destruction_with_autoDisposeAsset_disposes_an_uncached_asset()
    {
        var (component, _) = Create(c => c.autoDisposeAsset = true);
        component.url = "ui/a.png";
        _env.StepUntil(() => component.asset is not null);
        // The texture is taken before destruction, so its state can still be checked once the
        // record has left the table.
        var texture = component.asset!.texture!;

        SceneObject.DestroyNow(component.SceneObject);

        Assert.False(texture.IsAlive);
        Assert.Null(ResManager.Instance.GetAsset("ui/a.png", AssetPath.StreamingAssets));
    }

    [Fact]
    public void Init_loads_a_shared_address_once_and_then_lets_every_component_show_it()
    {
        var components = new[] { Create(c => c._url = "ui/a.png"), Create(c => c._url = "ui/a.png"), Create(c => c._url = "ui/b.png") };
        var progress = new List<float>();
        var inited = false;

        DynamicAsset.Init([.. components.Select(c => c.Component)], () => inited = true, progress.Add);
        _env.StepUntil(() => inited);

        // Three components name two distinct addresses, so two loads start and progress moves in
        // halves: 1/2, then 2/2.
        Assert.Equal(2, _log.Infos.Count(l => l.StartsWith("ResManager>>>>> Load Start :")));
        Assert.Equal([0.5f, 1f], progress);
        Assert.Same(components[0].Image.Sprite, components[1].Image.Sprite);
        Assert.Equal(6, components[2].Image.Sprite!.Texture.Width);
    }

    [Fact]
    public void A_material_gets_the_texture_and_its_previous_one_back_on_removal()
    {
        var material = new Material();
        var previous = new Texture(1, 1);
        var (component, _) = Create(c => { c.replaceMatTexture = true; c.material = material; c.prevTex = previous; c.restoreOnDisable = true; });
        component.url = "ui/a.png";
        _env.StepUntil(() => component.asset is not null);
        Assert.Same(component.asset!.texture, material.MainTexture);

        // Emptying the address is what removes the texture here; the holder stays active and
        // prevTex supplies the texture that is put back.
        component.url = "";
        Assert.Same(previous, material.MainTexture);
    }
}
