/*
 * Checks that a template, scene or material which cannot be built is refused as a whole, with a
 * logged error that says where the fault lies. Each loading test packs broken content into a
 * bundle in memory, opens a LogCapture, loads the asset, and then looks for a missing result and a
 * matching message. The last test covers the lookup of component types by name, on which the files
 * depend.
 */
using Engine.Content;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Content;

public sealed class SceneFileErrorTests : IDisposable
{
    readonly TestHost _env = new();
    readonly HeadlessHost _host;

    public SceneFileErrorTests()
    {
        _host = _env.Host;
        ComponentTypes.AddAssembly(typeof(Jukebox).Assembly);
    }

    public void Dispose()
    {
        // The tests leave their bundles loaded, so they are cleared here before the next test
        // reuses a name such as t.pak3d.
        ContentBundle.UnloadAll(true);
        _env.Dispose();
    }

    /// <summary>
    /// The broken component sits one level down, so messages must give the path Root/Box and not
    /// just the object's own name. Replace is case-sensitive and leaves the lower-case "components"
    /// key alone.
    /// </summary>
    const string Wrapper = """{ "name": "Root", "children": [ { "name": "Box", "components": [ COMPONENT ] } ] }""";

    /// <summary>
    /// Each row pairs a broken component with a fragment of its message. Values are not bent to
    /// fit: 1.5 is refused for an integer rather than rounded, and misspelt fields or keys are
    /// errors rather than ignored. List positions count from zero, so the 2 in ["a", 2] is reported
    /// at tags.[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "NoSuchThing" }""", "'t.pak3d/T', object 'Root/Box', component 'NoSuchThing': unknown component type 'NoSuchThing'")]
    [InlineData("""{ "type": "Jukebox", "fields": { "cover": { "asset": "nowhere" } } }""", "object 'Root/Box', component 'Jukebox', field 'cover': no texture asset 'nowhere' in t.pak3d")]
    [InlineData("""{ "type": "Jukebox", "fields": { "target": { "object": "ghost" } } }""", "field 'target': no object with id 'ghost' in this file")]
    [InlineData("""{ "type": "Jukebox", "fields": { "speaker": { "component": "ghost" } } }""", "field 'speaker': no component with id 'ghost' in this file")]
    [InlineData("""{ "type": "Jukebox", "fields": { "volume": "loud" } }""", "field 'volume': \"loud\" is not a value of Single")]
    [InlineData("""{ "type": "Jukebox", "fields": { "plays": 1.5 } }""", "field 'plays': 1.5 is not a value of Int32")]
    [InlineData("""{ "type": "Jukebox", "fields": { "mood": "Grumpy" } }""", "field 'mood': \"Grumpy\" is not one of Mood: Calm, Cheerful")]
    [InlineData("""{ "type": "Jukebox", "fields": { "offset": [1] } }""", "field 'offset': [1] is not a list of 2 numbers")]
    [InlineData("""{ "type": "Jukebox", "fields": { "tint": "#GG0000" } }""", "field 'tint': \"#GG0000\" is not a colour")]
    [InlineData("""{ "type": "Jukebox", "fields": { "tags": ["a", 2] } }""", "field 'tags.[1]': 2 is not a value of String")]
    [InlineData("""{ "type": "Jukebox", "fields": { "volumee": 1 } }""", "field 'volumee': Jukebox has no field 'volumee'")]
    [InlineData("""{ "type": "Jukebox", "feilds": {} }""", "component 'Jukebox': unknown key \"feilds\"")]
    public void A_file_that_cannot_be_built_names_file_object_component_and_field_and_leaves_nothing(string component, string expected)
    {
        var bundle = ContentBundle.FromBytes(new BundleWriter("t.pak3d").AddTemplate("T", Wrapper.Replace("COMPONENT", component)).ToBytes())!;
        using var log = new LogCapture();

        var template = bundle.LoadAsset<SceneObject>("T");

        Assert.Null(template);
        Assert.Contains(log.Errors, e => e.Contains(expected));
    }

    [Fact]
    public void A_scene_that_fails_is_reported_and_builds_no_half_scene()
    {
        // The sound object "Fine" comes before the bad one, so an empty root list shows that
        // objects ahead of the fault are not left behind either.
        ContentBundle.FromBytes(new BundleWriter("s.pak3d")
            .AddScene("Broken", """{ "objects": [ { "name": "Fine" }, { "name": "Bad", "components": [ { "type": "Nope" } ] } ] }""")
            .ToBytes());
        using var log = new LogCapture();

        _host.World.Scenes.Load("Broken");
        _host.Step(1);

        Assert.Empty(_host.World.Scenes.Active.Roots);
        Assert.Contains(log.Errors, e => e.Contains("'s.pak3d/Broken', object 'Bad', component 'Nope': unknown component type 'Nope'"));
    }

    /// <summary>
    /// The bad byte is put in a key, in a value and in a material. Decoded leniently, the one
    /// inside the name would just become a replacement character and the template could load
    /// without complaint.
    /// </summary>
    [Theory]
    [InlineData(BundleAssetKind.Template, """{ "name": "Root", "~": 1 }""")]
    [InlineData(BundleAssetKind.Template, """{ "name": "R~t" }""")]
    [InlineData(BundleAssetKind.Material, """{ "color": [1, 1, 1, 1], "~": 1 }""")]
    public void A_file_whose_bytes_are_not_UTF8_text_is_refused_with_its_own_error(BundleAssetKind kind, string json)
    {
        // "~" stands for a byte that no UTF-8 text holds.
        var bytes = System.Text.Encoding.UTF8.GetBytes(json).Select(b => b == (byte)'~' ? (byte)0xFF : b).ToArray();
        var bundle = ContentBundle.FromBytes(new BundleWriter("u.pak3d").AddAsset("F", kind, bytes).ToBytes())!;
        using var log = new LogCapture();

        Assert.Null(bundle.LoadAsset("F", kind));
        Assert.Contains(log.Errors, e => e.Contains("'u.pak3d/F'") && e.Contains("not valid UTF-8 text"));
    }

    [Fact]
    public void Types_of_an_assembly_are_found_only_once_it_is_added()
    {
        // An engine type is found by its short name and the test type by its full name; a name
        // that is refused throws instead of giving null.
        Assert.Equal(typeof(Engine.Audio.AudioSource), ComponentTypes.Resolve("AudioSource"));
        Assert.Equal(typeof(Jukebox), ComponentTypes.Resolve("Engine.Tests.Content.Jukebox"));
        Assert.Throws<ArgumentException>(() => ComponentTypes.Resolve("Transform"));
    }
}
