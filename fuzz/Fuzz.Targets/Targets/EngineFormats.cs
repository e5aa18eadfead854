/*
 * Feeds fuzzer bytes to the engine's content readers and its text layout, and checks the layout
 * for wrong results that would not crash. All pairs a parse function with the exceptions it may
 * end in and its seeds; FuzzTarget.Run calls the function and counts false as refused. Functions
 * that build scene objects or sprites first start the shared host through FuzzWorld.Ensure and
 * then release what they made, because a replay runs many inputs in one process. The seeds grow
 * from two JSON constants: the bundle seed packs them, and the header seed is taken out of that
 * bundle.
 */
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Shell.Assets;
using static Fuzz.Targets.FuzzInput;

namespace Fuzz.Targets;

/// <summary>The content the engine loads: bundle files and their headers, scene and template files, atlas descriptions.</summary>
internal static class EngineFormats
{
    /// <summary>
    /// Seeds are passed as lambdas, so listing the targets builds no bundle. An empty exception
    /// list makes any exception a finding; only the scene and template readers may end in
    /// SceneFileException.
    /// </summary>
    public static IEnumerable<FuzzTarget> All()
    {
        yield return new FuzzTarget("bundle-header", input => BundleHeader.Parse(input) is not null, [], () => [SeedBundleHeader()]);
        yield return new FuzzTarget("bundle", LoadBundle, [], () => [SeedBundle()]);
        // The read is handed over as a lambda so that BuildTrees can start the host before the
        // reader creates objects.
        yield return new FuzzTarget("scene", input => BuildTrees(() => SceneFileReader.ReadScene(input, "fuzz.pak3d/scene", NoAssets.Instance)),
            [typeof(SceneFileException)], () => [Bytes(Scene)]);
        yield return new FuzzTarget("template", input => BuildTrees(() => [SceneFileReader.ReadTemplate(input, "fuzz.pak3d/template", NoAssets.Instance)]),
            [typeof(SceneFileException)], () => [Bytes(Template)]);
        yield return new FuzzTarget("atlas", ReadAtlas, [],
            () => [Bytes("""<?xml version="1.0"?><TextureAtlas imagePath="a.png"><SubTexture name="ui/a" x="0" y="0" width="8" height="8"/><SubTexture name="b" x="8" y="0" width="8" height="16"/></TextureAtlas>""")]);
        yield return new FuzzTarget("text-layout", LayOutText, [],
            () => [Bytes("\u0627\u0644\u0633\u0639\u0631 3.50 (Ali) \u00ab\u0645\u064f\u062d\u064e\u0645\u0651\u064e\u062f\u064c\u00bb\n\u4f60\u597d A\u030a \u06f1\u06f2 \u2067\u0628 \u2066ab\u2069\u2069 \u202eabc\u202c")]);
    }

    /// <summary>Any text, in either order, wrapped into a narrow box: every glyph points into the laid-out text and every line's glyphs are counted once.</summary>
    static bool LayOutText(byte[] input)
    {
        // Malformed UTF-8 becomes replacement characters instead of an exception, so any bytes
        // reach the layout.
        var text = System.Text.Encoding.UTF8.GetString(input);
        // One layout serves both orders, so the second Build also shows whether anything left from
        // the first disturbs it.
        var layout = new TextLayout();
        foreach (var order in new[] { TextOrder.Logical, TextOrder.Visual })
        {
            layout.Build(new TextSettings(text, SystemFonts.Default, 20, new System.Numerics.Vector2(120, 0), TextAnchor.UpperRight,
                HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, 1f, order));
            // Clusters index layout.Text, not the input string. For a text of length 5 they must
            // be 0 to 4; for an empty one no glyph may exist.
            if (layout.Glyphs.Any(g => g.Cluster < 0 || g.Cluster >= layout.Text.Length))
                throw new FuzzFindingException("a glyph's cluster lies outside the laid-out text");
            if (layout.Lines.Sum(l => l.GlyphCount) != layout.Glyphs.Count)
                throw new FuzzFindingException("the lines do not count every glyph once");
        }
        return true;
    }

    /// <summary>
    /// Must stay one complete JSON object: it is a seed by itself and is also spliced into the
    /// array in Scene.
    /// </summary>
    const string Template = """
        { "name": "Root", "id": "root", "position": [1, 2, 3], "active": true,
          "components": [ { "type": "AudioSource", "id": "speaker", "fields": { "playOnCreate": false, "loop": true, "volume": 0.5 } } ],
          "children": [ { "name": "Label", "rect": { "sizeDelta": [100, 20] }, "scale": [2, 2, 2] } ] }
        """;

    const string Scene = """{ "objects": [ """ + Template + """, { "name": "Sky", "rotation": [0, 0, 0, 1] } ] }""";

    static bool LoadBundle(byte[] input)
    {
        FuzzWorld.Ensure();
        var bundle = ContentBundle.FromBytes(input);
        // Null is the loader's refusal, not a finding; nothing has been loaded yet, so there is
        // nothing to clean up.
        if (bundle is null) return false;
        try
        {
            foreach (var asset in bundle.Assets) bundle.LoadAsset(asset.Name, asset.Kind);
            foreach (var asset in bundle.Assets.Where(a => a.Kind == BundleAssetKind.Scene)) bundle.TryBuildScene(asset.Name);
        }
        finally
        {
            // Runs after an exception too, so objects from one input do not remain for the next
            // one in a replay.
            ContentBundle.UnloadAll(unloadAllLoadedObjects: true);
            // Loops over a copy, since destroying a root may change the scene's own list.
            foreach (var root in World.Current.Scenes.Active.Roots.ToList()) SceneObject.DestroyNow(root);
        }
        return true;
    }

    /// <summary>
    /// Ends in true or an exception, so these targets report Accepted or DeclaredException, never
    /// Refused.
    /// </summary>
    static bool BuildTrees(Func<List<SceneObject>> read)
    {
        FuzzWorld.Ensure();
        foreach (var root in read()) SceneObject.DestroyNow(root);
        return true;
    }

    static bool ReadAtlas(byte[] input)
    {
        FuzzWorld.Ensure();
        var asset = DynamicAsset.CreateAsset("fuzz.xml", textureReadonly: true);
        asset.texture = new Texture(64, 64);
        var read = ResManager.ReadSpritesByXML(Text(input), asset);
        // The sprite table may be null when nothing was read. Sprites go before the texture they
        // were cut from.
        foreach (var sprite in asset.sprites?.Values ?? Enumerable.Empty<Sprite>()) ResManager.Release(sprite);
        ResManager.Release(asset.texture);
        return read;
    }

    static byte[] SeedBundle() => new BundleWriter("fuzz.pak3d")
        .AddText("notes", "Twinkle")
        .AddBytes("blob", [1, 2, 3])
        .AddTemplate("Root", Template)
        .AddScene("Main", Scene)
        .ToBytes();

    /// <summary>
    /// Takes the header from a freshly written bundle, so the seed follows whatever format
    /// BundleWriter produces.
    /// </summary>
    static byte[] SeedBundleHeader()
    {
        using var archive = new System.IO.Compression.ZipArchive(new MemoryStream(SeedBundle()));
        using var header = archive.GetEntry(BundleHeader.EntryName)!.Open();
        using var bytes = new MemoryStream();
        header.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>A scene or template read on its own: no asset is found, as when a reference names a missing one.</summary>
    sealed class NoAssets : IAssetSource
    {
        public static readonly NoAssets Instance = new();

        public object? FindAsset(string name, BundleAssetKind kind, string? bundle) => null;

        public string DescribeSearch(string? bundle) => "fuzz.pak3d";
    }
}
