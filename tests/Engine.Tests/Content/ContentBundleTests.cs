/*
 * Loads bundles from bytes in memory and checks what comes out: single assets, templates and their
 * copies, scenes, dependencies between bundles, and what remains after unloading. Most tests start
 * from the full fixture bundle, open it with FromBytes and ask for assets by name and type. Open
 * bundles are kept in a static list, through which scenes and dependencies are found, so Dispose
 * has to empty it between tests.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class ContentBundleTests : IDisposable
{
    readonly TestHost _env = new();
    readonly HeadlessHost _host;

    public ContentBundleTests()
    {
        _host = _env.Host;
        // Makes the test components known by type name; without it the JSON could not be turned
        // into a Jukebox. It must come before a template or scene is loaded.
        ComponentTypes.AddAssembly(typeof(Jukebox).Assembly);
    }

    public void Dispose()
    {
        // Done while the host still exists, and needed because a bundle left in the static list
        // could answer lookups in a later test.
        ContentBundle.UnloadAll(unloadAllLoadedObjects: true);
        _env.Dispose();
    }

    [Fact]
    public void A_bundle_round_trips_every_kind_of_asset()
    {
        var bundle = ContentBundle.FromBytes(BundleFixtures.FullBundle().ToBytes())!;

        // The fixture is written as "Main.pak3d"; the name comes back in lower case.
        Assert.Equal("main.pak3d", bundle.FileName);
        var cover = bundle.LoadAsset<Texture>("cover")!;
        Assert.Equal((4, 4), (cover.Width, cover.Height));
        // Lookup ignores case, and a second request returns the object already loaded, not another
        // decode.
        Assert.Same(cover, bundle.LoadAsset<Texture>("COVER"));
        var icon = bundle.LoadAsset<Sprite>("icon")!;
        Assert.Equal(new RectF(1, 1, 2, 2), icon.Rect);
        Assert.Equal(50f, icon.PixelsPerUnit);
        Assert.Equal(["left", "right"], bundle.LoadAsset<Sprite[]>("strip")!.Select(s => s.Name));
        Assert.InRange(bundle.LoadAsset<AudioClip>("tone")!.Length, 0.49f, 0.51f);
        Assert.Equal("Twinkle \u2605", bundle.LoadAsset<TextAsset>("notes")!.Text);
        Assert.Equal([1, 2, 3], bundle.LoadAsset<TextAsset>("blob")!.Bytes);
        var shiny = bundle.LoadAsset<Material>("shiny")!;
        // The material's texture entry resolves to the same cached object as a direct load of
        // "cover".
        Assert.Same(cover, shiny.MainTexture);
        Assert.Equal(2f, shiny.GetFloat("_Glow"));
        Assert.Null(bundle.LoadAsset<Texture>("missing"));
        // A scene is in the bundle but is not handed out as an asset; it is opened through the
        // world's scenes.
        Assert.Null(bundle.LoadAsset("Main", BundleAssetKind.Scene));
    }

    [Fact]
    public void An_instantiated_template_has_its_assets_references_and_values_in_place_on_creation()
    {
        var bundle = ContentBundle.FromBytes(BundleFixtures.FullBundle().ToBytes())!;
        var template = bundle.LoadAsset<SceneObject>("Jukebox")!;

        var copy = SceneObject.Instantiate(template);
        var jukebox = copy.GetComponent<Jukebox>()!;

        Assert.True(template.IsTemplate);
        // OnCreate ran on the copy only, though the template carries the same filled component.
        Assert.Equal(0, template.GetComponent<Jukebox>()!.CreatedCount);
        Assert.True(jukebox.SawFieldsOnCreate);
        Assert.Same(bundle.LoadAsset<AudioClip>("tone"), jukebox.clip);
        Assert.Same(bundle.LoadAsset<Material>("shiny"), jukebox.look);
        // References inside the template must be redirected to the copy's own children. A plain
        // copy of the field would still point to the template's label. The speaker below follows
        // the same rule, while assets stay shared.
        Assert.Same(copy.Transform.Find("Label")!.SceneObject, jukebox.target);
        Assert.Same(copy.Transform.Find("Speaker")!.SceneObject.GetComponent<AudioSource>(), jukebox.speaker);
        Assert.False(jukebox.target!.ActiveSelf);
        Assert.Equal(new Vector2(100, 20), jukebox.target.RectTransform!.SizeDelta);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal((0.25f, 3, new Vector2(4, 5), Mood.Cheerful), (jukebox.volume, jukebox.plays, jukebox.offset, jukebox.mood));
        // "#FF000080" in the JSON: FF is 255 red, 80 is an alpha of 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), jukebox.tint);
        Assert.Equal(["a", "b"], jukebox.tags);
        Assert.Equal(2, jukebox.frames!.Length);
        Assert.True(jukebox.speaker!.Loop);
        Assert.False(jukebox.speaker.IsPlaying);
    }

    [Fact]
    public void A_scene_of_a_loaded_bundle_loads_by_name_and_its_objects_live()
    {
        // The result is not kept: being loaded is enough for the scene to be found by its name.
        ContentBundle.FromBytes(BundleFixtures.FullBundle().ToBytes());

        _host.World.Scenes.Load("Main");
        _host.Step(1);

        Assert.Equal("Main", _host.World.Scenes.Active.Name);
        Assert.Equal(["Stage", "Sky"], _host.World.Scenes.Active.Roots.Select(r => r.Name));
        var jukebox = SceneObject.Find("Stage")!.GetComponent<Jukebox>()!;
        Assert.Equal(1, jukebox.CreatedCount);
        // The scene's "floor" id leads to the very object placed in the scene, while "spawn" below
        // stays a template and is not placed.
        Assert.Same(SceneObject.Find("Stage/Floor"), jukebox.target);
        Assert.True(jukebox.spawn!.IsTemplate);
        Assert.Equal(new Vector3(2, 2, 2), SceneObject.Find("Sky")!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloading_releases_the_loaded_objects_only_when_asked(bool releaseObjects)
    {
        var bundle = ContentBundle.FromBytes(BundleFixtures.FullBundle().ToBytes())!;
        var cover = bundle.LoadAsset<Texture>("cover")!;
        var clip = bundle.LoadAsset<AudioClip>("tone")!;
        var template = bundle.LoadAsset<SceneObject>("Jukebox")!;
        var copy = SceneObject.Instantiate(template);

        bundle.Unload(releaseObjects);

        // The bundle itself is gone in both cases, and asking it for an asset gives null even if
        // the texture loaded earlier is still alive.
        Assert.False(EngineObject.Alive(bundle));
        Assert.DoesNotContain(bundle, ContentBundle.Loaded);
        Assert.Null(bundle.LoadAsset<Texture>("cover"));
        // With true the loaded objects die with the bundle; with false they live on.
        Assert.Equal(!releaseObjects, EngineObject.Alive(cover));
        Assert.Equal(!releaseObjects, EngineObject.Alive(clip));
        Assert.Equal(!releaseObjects, EngineObject.Alive(template));
        // A copy is an object of its own, so it survives both ways of unloading, even when its
        // template and assets are released.
        Assert.True(EngineObject.Alive(copy));
    }

    [Fact]
    public void Assets_of_a_dependency_are_found_when_it_is_loaded_and_named_when_it_is_not()
    {
        var common = new BundleWriter("comm.pak3d").AddTexture("shared", BundleFixtures.Png()).ToBytes();
        var page = new BundleWriter("page.pak3d").AddDependency("comm.pak3d")
            .AddTemplate("Card", """{ "name": "Card", "components": [ { "type": "Jukebox", "fields": { "cover": { "asset": "shared" } } } ] }""")
            .ToBytes();
        using var log = new LogCapture();

        var lonely = ContentBundle.FromBytes(page)!;
        // One asset that cannot be found makes the whole template null, not just the field empty;
        // the log entry names the exact place.
        Assert.Null(lonely.LoadAsset<SceneObject>("Card"));
        Assert.Contains(log.Errors, e => e.Contains("'page.pak3d/Card', object 'Card', component 'Jukebox', field 'cover': no texture asset 'shared' in page.pak3d (no dependency loaded)"));
        // Takes the first page bundle away, so that the same bytes are loaded anew below, this
        // time with the dependency present.
        lonely.Unload(true);

        // Loaded before the card is requested, since the name "shared" is looked up in the
        // dependency at that point.
        var shared = ContentBundle.FromBytes(common)!;
        var card = ContentBundle.FromBytes(page)!.LoadAsset<SceneObject>("Card")!;
        Assert.Same(shared.LoadAsset<Texture>("shared"), card.GetComponent<Jukebox>()!.cover);
    }

    [Fact]
    public void The_writer_gives_the_same_bytes_for_the_same_content()
    {
        // Two separate builds are compared byte for byte, so a current time or a random id in the
        // output would fail here.
        Assert.Equal(BundleFixtures.FullBundle().ToBytes(), BundleFixtures.FullBundle().ToBytes());
    }
}
