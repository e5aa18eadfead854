/*
 * Checks loading resources by path, from a folder on disk and from assemblies. The constructor
 * writes one small file of each kind under res/_root and registers res, so paths in the tests
 * start with _root, which P adds. The tests compare object identity as well as content, because
 * repeated loads, asynchronous loads and references from materials or templates must all lead to
 * the same shared object. TextureProbe reads a pixel back for the embedded texture.
 */
using System.Collections;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Resources;
using Engine.Tests.Audio;

namespace Engine.Tests.Content;

public sealed class EngineResourcesTests : IDisposable
{
    readonly TestHost _env = new();
    readonly HeadlessHost _host;
    // A folder of its own per test, so the shared resource table never mixes two tests' files.
    readonly string _root = "r" + Guid.NewGuid().ToString("N")[..8];

    public EngineResourcesTests()
    {
        _host = _env.Host;
        // The template below names its component by the plain string "Jukebox", so the assembly
        // holding that type is registered for the lookup.
        ComponentTypes.AddAssembly(typeof(Jukebox).Assembly);
        Write("textures/icon.png", BundleFixtures.Png());
        Write("textures/strip.png", BundleFixtures.Png(4, 2));
        // Cuts the 4x2 strip into two 2x2 sprites, starting at x 0 and x 2. The icon has no such
        // file beside it and yields a single sprite.
        Write("textures/strip.sprites.json", """[ { "name": "left", "x": 0, "y": 0, "width": 2, "height": 2 }, { "name": "right", "x": 2, "y": 0, "width": 2, "height": 2 } ]"""u8.ToArray());
        Write("sounds/tone.ogg", SoundFixtures.Ogg);
        Write("texts/poem.txt", "roses"u8.ToArray());
        // References inside assets are full resource paths, so they need the _root prefix too. The
        // $$ strings keep single braces as JSON and fill in just the double ones.
        Write("looks/shiny.material.json", Utf8($$"""{ "textures": { "_MainTex": { "asset": "{{_root}}/textures/icon" } } }"""));
        Write("prefabs/Box.template.json", Utf8($$"""
            { "name": "Box", "components": [ { "type": "Jukebox", "fields": {
                "cover": { "asset": "{{_root}}/textures/icon" }, "clip": { "asset": "{{_root}}/sounds/tone" } } } ] }
            """));
        // Registers res rather than res/_root, which makes the random folder name part of the
        // resource path. It comes after the writes, so the files are there when the folder is
        // added.
        EngineResources.AddFolder(_env.File("res"));
    }

    public void Dispose()
    {
        _env.Dispose();
    }

    void Write(string path, byte[] bytes)
    {
        var full = _env.File(Path.Combine("res", _root, path));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// With a _root of "r1a2b3c4d", "textures/icon" becomes "r1a2b3c4d/textures/icon".
    /// </summary>
    string P(string path) => $"{_root}/{path}";

    static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [Fact]
    public void Each_kind_loads_by_path_without_extension_and_is_shared_until_unloaded()
    {
        var icon = EngineResources.Load<Texture>(P("textures/icon"))!;
        // Different case and an added extension must still reach the same object, not a second
        // copy.
        Assert.Same(icon, EngineResources.Load<Texture>(P("TEXTURES/icon.png")));
        Assert.Equal(4, EngineResources.Load<Sprite>(P("textures/icon"))!.Rect.Width);
        Assert.Equal(["left", "right"], EngineResources.LoadAllSprites(P("textures/strip")).Select(s => s.Name));
        Assert.Single(EngineResources.LoadAllSprites(P("textures/icon")));
        Assert.InRange(EngineResources.Load<AudioClip>(P("sounds/tone"))!.Length, 1.49f, 1.51f);
        Assert.Equal("roses", EngineResources.Load<TextAsset>(P("texts/poem"))!.Text);
        // The kind asked for decides the form: the same poem.txt is given here as raw bytes
        // instead of text.
        Assert.Equal("roses"u8.ToArray(), ((TextAsset)EngineResources.Load(P("texts/poem"), BundleAssetKind.Bytes)!).Bytes);
        Assert.Same(icon, EngineResources.Load<Material>(P("looks/shiny"))!.MainTexture);
        var box = EngineResources.Load<SceneObject>(P("prefabs/Box"))!;
        Assert.Same(icon, box.GetComponent<Jukebox>()!.cover);
        // The file exists but is a sound, so asking for a texture gives null, just as the missing
        // path on the next line does.
        Assert.Null(EngineResources.Load<Texture>(P("sounds/tone")));
        Assert.Null(EngineResources.Load<Texture>(P("textures/none")));

        // Unloading comes last because the checks above share this texture. Afterwards the old
        // object counts as dead, and the next load must build a new one.
        EngineResources.Unload(icon);

        Assert.False(EngineObject.Alive(icon));
        var again = EngineResources.Load<Texture>(P("textures/icon"))!;
        Assert.NotSame(icon, again);
    }

    [Theory]
    [InlineData("textures/icon", BundleAssetKind.Texture, true)]
    [InlineData("sounds/tone", BundleAssetKind.AudioClip, true)]
    [InlineData("prefabs/Box", BundleAssetKind.Template, true)]
    [InlineData("texts/none", BundleAssetKind.Text, false)]
    public void An_asynchronous_load_hands_over_the_same_asset_as_a_synchronous_one(string path, BundleAssetKind kind, bool exists)
    {
        object? seen = null;
        // A separate flag is needed because null is a valid result for the missing path, so seen
        // alone can't tell "not finished" from "nothing found".
        var finished = false;
        IEnumerator Load()
        {
            var request = EngineResources.LoadAsync(P(path), kind);
            yield return request;
            seen = request.Asset;
            finished = true;
        }
        _host.World.StartTask(Load());

        Assert.True(_host.StepUntil(() => finished));
        // Same instance, not just equal content: the asynchronous load must share its result with
        // later synchronous ones.
        if (exists) Assert.Same(EngineResources.Load(P(path), kind), seen);
        else Assert.Null(seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_for_drawing_hands_over_decoded_pixels_and_a_plain_load_leaves_them_encoded(bool forDrawing)
    {
        var request = forDrawing ? EngineResources.LoadForDrawingAsync<Sprite>(P("textures/strip")) : EngineResources.LoadAsync<Sprite>(P("textures/strip"));

        // Waited for on the main thread, without a frame.
        var sprite = Assert.IsType<Sprite>(request.WaitForAsset());

        Assert.True(request.IsDone);
        // Checked before the pixels are read below. The plain load must report no held pixels
        // here, yet PixelsForCopy must still give the same bytes as a fresh decode.
        Assert.Equal(forDrawing, sprite.Texture.HoldsPixels);
        Assert.Same(sprite, EngineResources.Load<Sprite>(P("textures/strip")));
        Assert.Equal(Texture.FromEncoded(BundleFixtures.Png(4, 2), readable: true)!.PixelsForCopy, sprite.Texture.PixelsForCopy);
    }

    [Fact]
    public void Resources_embedded_in_the_engine_and_in_added_assemblies_load_by_path()
    {
        // Makes "test/greeting" reachable. Embedded resources are addressed without the _root
        // prefix, and "textures/white" comes from the engine and isn't registered here.
        EngineResources.AddAssembly(typeof(EngineResourcesTests).Assembly);

        Assert.Equal(Color.White, EngineResources.Load<Texture>("textures/white")!.BottomLeftPixel());
        Assert.Equal("hello from the test assembly", EngineResources.Load<TextAsset>("test/greeting")!.Text);
    }
}

static class TextureProbe
{
    /// <summary>The colour of the bottom-left pixel, whatever the readable flag.</summary>
    public static Color BottomLeftPixel(this Texture texture)
    {
        // Takes the last four bytes, one per channel, so the texture must hold at least one pixel.
        var p = texture.PixelsForCopy;
        return Color.FromBytes(p[^4], p[^3], p[^2], p[^1]);
    }
}
