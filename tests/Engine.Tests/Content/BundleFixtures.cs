/*
 * Builds the content that the bundle tests load: a component to be filled, a template and a scene
 * in JSON, and a bundle that packs both with their assets. Names tie these together: an "asset"
 * entry must match a name added in FullBundle, an "object" or "component" entry an id in the same
 * JSON, and a field key a field of the component. The tests assert on the numbers and names used
 * here, so a change has to be made on both sides.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>
/// Written by name in the JSON. Calm is 0, the value of an unset field, so reading Cheerful proves
/// that the field was filled.
/// </summary>
public enum Mood
{
    Calm = 0,
    Cheerful = 1,
}

/// <summary>A component with one field of each kind a scene file can fill.</summary>
public sealed class Jukebox : Behaviour
{
    public AudioClip? clip;
    public Texture? cover;
    public Engine.Content.TextAsset? notes;
    public Sprite? icon;
    public Sprite[]? frames;
    public SceneObject? target;
    public SceneObject? spawn;
    public AudioSource? speaker;
    public float volume;
    public int plays;
    public Vector2 offset;
    public Color tint;
    public Mood mood;
    public List<string>? tags;
    public Material? look;

    /// <summary>
    /// Stays 0 on a template and is 1 on a live object, which tells whether creation ran, and ran
    /// once.
    /// </summary>
    public int CreatedCount { get; private set; }
    public bool SawFieldsOnCreate { get; private set; }

    protected override void OnCreate()
    {
        CreatedCount++;
        // Recorded during creation, because a look at the fields afterwards could not tell whether
        // they were filled before or after OnCreate.
        SawFieldsOnCreate = clip is not null && target is not null;
    }
}

public static class BundleFixtures
{
    /// <summary>A small PNG: red at the bottom-left, blue at the top-right.</summary>
    public static byte[] Png(int width = 4, int height = 4)
    {
        var texture = new Texture(width, height);
        texture.Fill(new Color(0, 1, 0, 1));
        // The corners come after the green fill, which would otherwise cover them.
        texture.SetPixel(0, 0, new Color(1, 0, 0, 1));
        texture.SetPixel(width - 1, height - 1, new Color(0, 0, 1, 1));
        return texture.EncodeToPng();
    }

    /// <summary>
    /// The root refers to "label" and "speaker", which appear only further down among its children,
    /// so references can be resolved only once the whole tree exists. The tint "#FF000080" is red
    /// with an alpha of 128 out of 255.
    /// </summary>
    public const string JukeboxTemplate = """
        {
          "name": "Jukebox",
          "id": "root",
          "position": [1, 2, 3],
          "components": [
            { "type": "Jukebox", "fields": {
                "clip": { "asset": "tone" },
                "cover": { "asset": "cover" },
                "notes": { "asset": "notes" },
                "icon": { "asset": "icon" },
                "frames": { "asset": "strip" },
                "target": { "object": "label" },
                "speaker": { "component": "speaker" },
                "volume": 0.25, "plays": 3, "offset": [4, 5], "tint": "#FF000080",
                "mood": "Cheerful", "tags": ["a", "b"], "look": { "asset": "shiny" }
            } }
          ],
          "children": [
            { "name": "Label", "id": "label", "active": false, "rect": { "sizeDelta": [100, 20] } },
            { "name": "Speaker", "components": [ { "type": "AudioSource", "id": "speaker", "fields": { "clip": { "asset": "tone" }, "playOnCreate": false, "loop": true } } ] }
          ]
        }
        """;

    /// <summary>
    /// Gives the component type with its namespace, where the template uses the bare name, so both
    /// spellings are covered. "spawn" points to a template, "target" to an object of the scene.
    /// </summary>
    public const string MainScene = """
        {
          "objects": [
            { "name": "Stage", "components": [ { "type": "Engine.Tests.Content.Jukebox", "fields": {
                "clip": { "asset": "tone" }, "target": { "object": "floor" }, "spawn": { "asset": "Jukebox" } } } ],
              "children": [ { "name": "Floor", "id": "floor" } ] },
            { "name": "Sky", "scale": [2, 2, 2] }
          ]
        }
        """;

    /// <summary>
    /// Each call starts a new writer. "cover" must stay the first image added: the damaged-asset
    /// test changes the first PNG data it finds in the bytes and expects that texture to fail.
    /// "strip" is 4 by 2 pixels, cut into two 2 by 2 halves.
    /// </summary>
    public static Engine.Content.BundleWriter FullBundle() => new Engine.Content.BundleWriter("Main.pak3d")
        .AddTexture("cover", Png())
        .AddSprite("icon", Png(), new Engine.Content.SpriteCut("icon", 1, 1, 2, 2, 0, 0, 50))
        .AddSpriteSet("strip", Png(4, 2), [new("left", 0, 0, 2, 2), new("right", 2, 0, 2, 2)])
        .AddAudioClip("tone", Audio.SoundFixtures.Wav(0.5))
        .AddText("notes", "Twinkle \u2605")
        .AddBytes("blob", [1, 2, 3])
        .AddMaterial("shiny", """{ "color": [1, 1, 1, 0.5], "textures": { "_MainTex": { "asset": "cover" } }, "floats": { "_Glow": 2 } }""")
        .AddTemplate("Jukebox", JukeboxTemplate)
        .AddScene("Main", MainScene);
}
