/*
 * Converts JSON by the target type: Read settles null and turns conversion failures into located
 * errors, ReadValue picks a branch by type, and arrays, lists and records call Read again for
 * their parts. References go through ReadReference to the asset source or to the two id tables.
 * Those tables are held, not copied, so a caller may fill them after construction, but an id must
 * be in its table before a value that names it is read. The reader changes neither table. Failures
 * carry a FileLocation that grows with each nested step.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Turns a JSON value of a scene, template or material file into a value of a field's type:
/// numbers, texts, enumerations, vectors, colours, rectangles, lists, plain records, and
/// references to assets ({"asset"}), objects ({"object"}) and components ({"component"}).
/// </summary>
internal sealed class FieldValueReader(IAssetSource assets, IReadOnlyDictionary<string, SceneObject> objects, IReadOnlyDictionary<string, Component> components)
{
    /// <summary>
    /// Returns null only for a reference type or a nullable value type; null for a plain int or
    /// Vector3 is an error. The exception filter leaves SceneFileException out, so an error thrown
    /// deep inside a list or record keeps its own, more exact location instead of being wrapped
    /// again at each outer level.
    /// </summary>
    public object? Read(JsonElement value, Type type, FileLocation where)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || nullable is not null) return null;
            throw where.Error($"null is not a value of {type.Name}");
        }
        // From here int? reads exactly like int; the boxed result fits a field of either type.
        type = nullable ?? type;
        try
        {
            return ReadValue(value, type, where);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or ArgumentException)
        {
            throw where.Error($"{Show(value)} is not a value of {type.Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Tests run from the specific to the general. ReadRecord is the last resort and takes whatever
    /// type is left, so a new type with its own file form needs a branch above it.
    /// </summary>
    object? ReadValue(JsonElement value, Type type, FileLocation where)
    {
        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Bad(value, type, where);
        if (type == typeof(bool)) return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Bad(value, type, where);
        if (type.IsEnum) return ReadEnum(value, type, where);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(value, type, where);
        // The "is var" pattern matches anything and only names the array, so the null branch is
        // never taken; ReadFloats has already checked the count or thrown.
        if (type == typeof(Vector2)) return ReadFloats(value, 2, where) is var v2 ? new Vector2(v2[0], v2[1]) : null;
        if (type == typeof(Vector3)) return ReadFloats(value, 3, where) is var v3 ? new Vector3(v3[0], v3[1], v3[2]) : null;
        if (type == typeof(Vector4)) return ReadFloats(value, 4, where) is var v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : null;
        if (type == typeof(RectF)) return ReadFloats(value, 4, where) is var r ? new RectF(r[0], r[1], r[2], r[3]) : null;
        if (type == typeof(Color)) return ReadColor(value, where);
        if (type == typeof(Quaternion)) return ReadRotation(value, where);
        // Sprite[] must be tested before IsArray: it is filled by one reference to a whole sprite
        // set, not by a JSON list of sprites.
        if (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Sprite[])) return ReadReference(value, type, where);
        if (type.IsArray) return ReadArray(value, type.GetElementType()!, where);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(value, type, where);
        return ReadRecord(value, type, where);
    }

    object ReadEnum(JsonElement value, Type type, FileLocation where)
    {
        // A number becomes the underlying value with no check that a name exists for it. A
        // fraction such as 1.5 makes GetInt64 throw a FormatException, which Read turns into a
        // located error.
        if (value.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, value.GetInt64());
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: true, out var parsed)) return parsed!;
        throw where.Error($"{Show(value)} is not one of {type.Name}: {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Whole numbers pass through Int64 and are then narrowed by a checked conversion: 300 for a
    /// byte raises OverflowException, which Read reports as a bad value instead of letting it wrap
    /// to 44.
    /// </summary>
    static object ReadNumber(JsonElement value, Type type, FileLocation where)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Bad(value, type, where);
        if (type == typeof(float)) return value.GetSingle();
        if (type == typeof(double)) return value.GetDouble();
        if (type == typeof(decimal)) return value.GetDecimal();
        // Whole-number types take whole numbers only: 1.5 for a count is a mistake worth naming.
        return Convert.ChangeType(value.GetInt64(), type, CultureInfo.InvariantCulture);
    }

    static float[] ReadFloats(JsonElement value, int count, FileLocation where)
    {
        // The kind test comes first because GetArrayLength throws on anything but an array. The
        // count must match exactly; missing numbers are not filled in with zero.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count || value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            throw where.Error($"{Show(value)} is not a list of {count} numbers");
        return [.. value.EnumerateArray().Select(e => e.GetSingle())];
    }

    static Color ReadColor(JsonElement value, FileLocation where)
    {
        // The lengths 7 and 9 include the '#', leaving six or eight hex digits, which fit a uint.
        // Text that fails any of these tests falls through to the error at the end.
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } hex && hex.StartsWith('#') && hex.Length is 7 or 9
            && uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
        {
            // Six digits carry no alpha, so they move up one byte and full alpha fills the gap:
            // "#336699" parses to 0x00336699 and becomes 0x336699FF, giving the bytes 33, 66, 99
            // and FF below.
            if (hex.Length == 7) rgba = (rgba << 8) | 0xFF;
            return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4)
        {
            var c = ReadFloats(value, value.GetArrayLength(), where);
            // List components are passed on as they are, without clamping; a list of three gets
            // alpha 1.
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        throw where.Error($"{Show(value)} is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)");
    }

    /// <summary>
    /// The length picks the meaning: three numbers are Euler angles in degrees, four are the
    /// quaternion's x, y, z, w. Other lengths and kinds reach the second ReadFloats, whose error
    /// asks for four numbers. The quaternion is not normalised here.
    /// </summary>
    static Quaternion ReadRotation(JsonElement value, FileLocation where)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            var e = ReadFloats(value, 3, where);
            return EulerMath.FromEulerDegrees(new Vector3(e[0], e[1], e[2]));
        }
        var q = ReadFloats(value, 4, where);
        return new Quaternion(q[0], q[1], q[2], q[3]);
    }

    Array ReadArray(JsonElement value, Type element, FileLocation where)
    {
        if (value.ValueKind != JsonValueKind.Array) throw where.Error($"{Show(value)} is not a list");
        var array = Array.CreateInstance(element, value.GetArrayLength());
        var i = 0;
        // Arguments are evaluated left to right, so the location and the slot use the same i
        // before it is raised. The third item of field "points" is reported as "points.[2]".
        foreach (var item in value.EnumerateArray()) array.SetValue(Read(item, element, where.At($"[{i}]")), i++);
        return array;
    }

    IList ReadList(JsonElement value, Type listType, FileLocation where)
    {
        var element = listType.GetGenericArguments()[0];
        // Goes through ReadArray so that items get the same checks and indexed locations, then
        // copies them into the List through its untyped interface.
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in ReadArray(value, element, where)) list.Add(item);
        return list;
    }

    object ReadRecord(JsonElement value, Type type, FileLocation where)
    {
        if (value.ValueKind != JsonValueKind.Object) throw where.Error($"{Show(value)} is not an object of fields for {type.Name}");
        // nonPublic lets a record keep its parameterless constructor private. Members the file
        // does not mention keep what construction gave them. A struct is boxed here and the
        // setters write into that same box, so the returned object holds the values.
        var record = Activator.CreateInstance(type, nonPublic: true) ?? throw where.Error($"{type.Name} cannot be made from a file");
        foreach (var property in value.EnumerateObject())
        {
            var member = MemberFinder.Find(type, property.Name) ?? throw where.At(property.Name).Error($"{type.Name} has no field '{property.Name}'");
            member.Set(record, Read(property.Value, member.Type, where.At(property.Name)));
        }
        return record;
    }

    /// <summary>
    /// Keys are tried in the order asset, object, component, and the first one present decides;
    /// later ones are not looked at. An id or name that is not text makes GetString throw, which
    /// Read reports; a JSON null becomes an empty name and goes through the lookup.
    /// </summary>
    object ReadReference(JsonElement value, Type type, FileLocation where)
    {
        if (value.ValueKind != JsonValueKind.Object) throw where.Error($"{Show(value)} is not a reference ({{\"asset\"}}, {{\"object\"}} or {{\"component\"}})");
        if (value.TryGetProperty("asset", out var asset)) return ReadAsset(value, asset.GetString() ?? "", type, where);
        if (value.TryGetProperty("object", out var objectId)) return ReadObject(objectId.GetString() ?? "", type, where);
        if (value.TryGetProperty("component", out var componentId)) return ReadComponent(componentId.GetString() ?? "", type, where);
        throw where.Error($"{Show(value)} is not a reference ({{\"asset\"}}, {{\"object\"}} or {{\"component\"}})");
    }

    object ReadAsset(JsonElement reference, string name, Type type, FileLocation where)
    {
        var found = FindAsset(reference, name, type, where);
        // A sprite used as a nine-patch here only: the file gives its edges beside the reference.
        if (found is Sprite sprite && reference.TryGetProperty("border", out var border))
        {
            var edges = ReadFloats(border, 4, where.At("border"));
            // Read would catch this exception too, since it is an ArgumentException, but would
            // blame the whole reference; catching it here points the error at "border".
            try { return sprite.WithBorder(new Vector4(edges[0], edges[1], edges[2], edges[3])); }
            catch (ArgumentOutOfRangeException e) { throw where.At("border").Error(e.Message); }
        }
        return found;
    }

    object FindAsset(JsonElement reference, string name, Type type, FileLocation where)
    {
        var bundle = reference.TryGetProperty("bundle", out var b) ? b.GetString() : null;
        // "sprite" picks one sprite by name out of a set, and only for a field of exactly type
        // Sprite; for other types the key is ignored and the search by kind below runs.
        if (reference.TryGetProperty("sprite", out var cut) && type == typeof(Sprite))
        {
            var set = assets.FindAsset(name, BundleAssetKind.SpriteSet, bundle) as Sprite[];
            // The name must match exactly, and the first match wins. A missing set and a missing
            // sprite both leave null here and share one error.
            var sprite = set?.FirstOrDefault(s => s.Name == cut.GetString());
            return sprite ?? throw where.Error($"no sprite '{cut.GetString()}' in a sprite set '{name}' in {assets.DescribeSearch(bundle)}");
        }
        var kinds = BundleAssetKinds.For(type);
        // Must come before the search, because the final error message uses kinds[0].
        if (kinds.Length == 0) throw where.Error($"a field of type {type.Name} cannot hold an asset");
        // The order of kinds is the order of preference. An asset found under the right name but
        // of a type the field cannot hold is passed over, and the next kind is tried.
        foreach (var kind in kinds)
            if (assets.FindAsset(name, kind, bundle) is { } found && type.IsInstanceOfType(found)) return found;
        throw where.Error($"no {BundleAssetKinds.ToHeaderName(kinds[0])} asset '{name}' in {assets.DescribeSearch(bundle)}");
    }

    /// <summary>
    /// The field's type decides what the id yields: the object itself, its transform, or a
    /// component on it. The object is tested first, so a field typed as a common base class such as
    /// EngineObject receives the SceneObject.
    /// </summary>
    object ReadObject(string id, Type type, FileLocation where)
    {
        if (!objects.TryGetValue(id, out var target)) throw where.Error($"no object with id '{id}' in this file");
        if (type.IsAssignableFrom(typeof(SceneObject))) return target;
        // Uses the transform's runtime type, so a RectTransform field matches only when the object
        // really has one.
        if (type.IsAssignableFrom(target.Transform.GetType())) return target.Transform;
        return target.GetComponent(type) ?? throw where.Error($"object '{id}' has no {type.Name}");
    }

    object ReadComponent(string id, Type type, FileLocation where)
    {
        if (!components.TryGetValue(id, out var target)) throw where.Error($"no component with id '{id}' in this file");
        return type.IsInstanceOfType(target) ? target : throw where.Error($"component '{id}' is a {target.GetType().Name}, not a {type.Name}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in a throw expression.
    /// </summary>
    static SceneFileException Bad(JsonElement value, Type type, FileLocation where) => where.Error($"{Show(value)} is not a value of {type.Name}");

    static string Show(JsonElement value)
    {
        var text = value.GetRawText();
        // Keeps messages short: text over 60 characters is cut to 57 plus three dots, 60 in all.
        return text.Length <= 60 ? text : text[..57] + "...";
    }
}
