/*
 * Builds a material in one pass over the top-level keys of its JSON, in file order, converting
 * each value with a FieldValueReader and handing it to the material's setters. The location passed
 * along grows from file to key to property name, so an error in a texture reads like
 * "textures.main". The material is returned only after the last key succeeded; a failure leaves by
 * exception.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>Builds a material from its file: {"color", "textures": {property: reference}, "colors", "floats"}.</summary>
internal static class MaterialFileReader
{
    /// <summary>
    /// Shared by all reads and kept empty: a material file has no objects or components, so a
    /// reference to one ends in the reader's "no object with id" or "no component with id" error.
    /// </summary>
    static readonly Dictionary<string, SceneObject> NoObjects = [];
    static readonly Dictionary<string, Component> NoComponents = [];

    /// <exception cref="SceneFileException">The file cannot be built; the message says where and why.</exception>
    public static Material Read(byte[] json, string file, string name, IAssetSource assets)
    {
        var values = new FieldValueReader(assets, NoObjects, NoComponents);
        var where = new FileLocation(file);
        using (var document = SceneFileJson.Parse(json, default, where.Error))
        {
            var root = document.RootElement;
            // Must precede EnumerateObject, which throws an InvalidOperationException on a list or
            // plain value.
            if (root.ValueKind != JsonValueKind.Object) throw where.Error("a material file is a JSON object");
            var material = new Material(name);
            foreach (var property in root.EnumerateObject())
            {
                var at = where.At(property.Name);
                switch (property.Name)
                {
                    case "color":
                        material.Color = (Color)values.Read(property.Value, typeof(Color), at)!;
                        break;
                    case "textures":
                        // Null is a legal value for a reference type, so SetTexture may receive
                        // null. Under "colors" and "floats" a null is refused by Read, which is
                        // why the casts there cannot meet one.
                        foreach (var (key, value) in Entries(property.Value, at))
                            material.SetTexture(key, (Texture?)values.Read(value, typeof(Texture), at.At(key)));
                        break;
                    case "colors":
                        foreach (var (key, value) in Entries(property.Value, at))
                            material.SetColor(key, (Color)values.Read(value, typeof(Color), at.At(key))!);
                        break;
                    case "floats":
                        foreach (var (key, value) in Entries(property.Value, at))
                            material.SetFloat(key, (float)values.Read(value, typeof(float), at.At(key))!);
                        break;
                    default:
                        throw at.Error("unknown key (a material has color, textures, colors, floats)");
                }
            }
            return material;
        }
    }

    /// <summary>
    /// Not an iterator method, so a value that is not an object throws at the call, before the loop
    /// starts; only the pairing of names and values is lazy.
    /// </summary>
    static IEnumerable<(string, JsonElement)> Entries(JsonElement table, FileLocation where) =>
        table.ValueKind == JsonValueKind.Object
            ? table.EnumerateObject().Select(p => (p.Name, p.Value))
            : throw where.Error("must be an object of property names and values");
}
