/*
 * Works in two passes over one parsed document. BuildObject walks the tree, creating objects and
 * components, registering their ids and setting names, pose and flags at once, while the "fields"
 * of components are queued. Build then applies the queue, when the ids of the whole file are
 * known, and destroys the roots if either pass throws. A reader holds the state of a single file,
 * so the two static entry points each make a new one and keep the document open until Build
 * returns.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Builds object trees from scene and template files (JSON). Every object and component is made
/// first, then fields are filled, so a field may name any object or component of the same file.
/// The trees are built as templates, outside every scene: a failing file leaves nothing behind.
/// </summary>
internal sealed class SceneFileReader
{
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    static readonly HashSet<string> ObjectKeys = ["name", "id", "active", "layer", "rect", "position", "rotation", "scale", "components", "children"];
    static readonly HashSet<string> ComponentKeys = ["type", "id", "enabled", "fields"];

    readonly string _file;
    readonly Dictionary<string, SceneObject> _objects = new(StringComparer.Ordinal);
    readonly Dictionary<string, Component> _components = new(StringComparer.Ordinal);
    /// <summary>
    /// The JsonElements point into the parsed document, so this queue must be worked off before the
    /// document is disposed.
    /// </summary>
    readonly List<(Component Component, JsonElement Fields, FileLocation Where)> _pending = [];
    readonly List<SceneObject> _roots = [];
    readonly FieldValueReader _values;

    SceneFileReader(string file, IAssetSource assets)
    {
        _file = file;
        // The value reader gets the still empty tables themselves and sees the ids that Register
        // adds later.
        _values = new FieldValueReader(assets, _objects, _components);
    }

    /// <summary>A template file: one object tree.</summary>
    /// <exception cref="SceneFileException">The file cannot be built; the message says where and why.</exception>
    public static SceneObject ReadTemplate(byte[] json, string file, IAssetSource assets)
    {
        var reader = new SceneFileReader(file, assets);
        using var document = Parse(json, file);
        // BuildObject with no parent adds exactly one root, so index 0 exists whenever Build
        // returns.
        return reader.Build(() => reader.BuildObject(document.RootElement, null, null))[0];
    }

    /// <summary>A scene file: {"objects": [root trees]}; the roots come back as templates to adopt.</summary>
    /// <exception cref="SceneFileException">The file cannot be built; the message says where and why.</exception>
    public static List<SceneObject> ReadScene(byte[] json, string file, IAssetSource assets)
    {
        var reader = new SceneFileReader(file, assets);
        using var document = Parse(json, file);
        var root = document.RootElement;
        // The order matters: TryGetProperty throws on anything but an object, and "objects" has a
        // value to test only once it is found. An empty list is allowed and gives no roots.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(file, null, null, null, "a scene file is an object with a list \"objects\"");
        return reader.Build(() =>
        {
            foreach (var element in objects.EnumerateArray()) reader.BuildObject(element, null, null);
        });
    }

    static JsonDocument Parse(byte[] json, string file) =>
        SceneFileJson.Parse(json, Options, reason => new SceneFileException(file, null, null, null, reason));

    List<SceneObject> Build(Action buildTrees)
    {
        try
        {
            buildTrees();
            // Runs only after the whole tree exists, so a field of the first object may name the
            // last one.
            foreach (var (component, fields, where) in _pending) ApplyFields(component, fields, where);
            return _roots;
        }
        catch
        {
            // Covers trees that are only partly built too, since a root is listed as soon as it is
            // created. The bare throw below passes the same exception on.
            foreach (var root in _roots) SceneObject.DestroyNow(root);
            throw;
        }
    }

    /// <summary>
    /// Handles one object, then calls itself for its children with this object's path. Until the
    /// name is known, errors can only point at the parent; a child "Door" of "Root" then becomes
    /// "Root/Door".
    /// </summary>
    void BuildObject(JsonElement element, Transform? parent, string? parentPath)
    {
        var here = new FileLocation(_file, parentPath);
        if (element.ValueKind != JsonValueKind.Object) throw here.Error("an object must be a JSON object");
        if (!element.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String)
            throw here.Error("an object needs a \"name\"");
        var name = nameValue.GetString()!;
        var path = parentPath is null ? name : $"{parentPath}/{name}";
        here = new FileLocation(_file, path);
        // Unknown keys are refused so that a misspelt one does not silently lose its value. The
        // comparison is case-sensitive: "Name" is unknown.
        foreach (var key in element.EnumerateObject())
            if (!ObjectKeys.Contains(key.Name)) throw here.Error($"unknown key \"{key.Name}\" (an object has {string.Join(", ", ObjectKeys)})");

        // The transform's kind is fixed at creation, so this is decided first. "rect": true asks
        // for a rect with its default values; an object asks for one and also fills it through
        // ReadRect; false or no key gives a plain transform.
        var rect = element.TryGetProperty("rect", out var rectValue) && rectValue.ValueKind != JsonValueKind.False;
        var obj = parent is null ? SceneObject.CreateTemplate(name, rect) : new SceneObject(name, parent, rect);
        // Must stay directly after creation: whatever throws below relies on Build finding the
        // root in this list to destroy it.
        if (parent is null) _roots.Add(obj);
        if (element.TryGetProperty("id", out var id)) Register(_objects, Text(id, here.At("id")), obj, here);
        if (element.TryGetProperty("active", out var active)) obj.SetActive((bool)_values.Read(active, typeof(bool), here.At("active"))!);
        if (element.TryGetProperty("layer", out var layer)) obj.Layer = (int)_values.Read(layer, typeof(int), here.At("layer"))!;
        ReadPose(element, obj, here);
        if (rect && rectValue.ValueKind == JsonValueKind.Object) ReadRect(rectValue, obj.RectTransform!, here.At("rect"));

        if (element.TryGetProperty("components", out var components))
            foreach (var component in Items(components, here.At("components"))) AddComponent(component, obj, here);
        if (element.TryGetProperty("children", out var children))
            foreach (var child in Items(children, here.At("children"))) BuildObject(child, obj.Transform, path);
    }

    /// <summary>
    /// Sets local values, relative to the parent. A missing key leaves the transform's own value
    /// untouched.
    /// </summary>
    void ReadPose(JsonElement element, SceneObject obj, FileLocation here)
    {
        if (element.TryGetProperty("position", out var position)) obj.Transform.LocalPosition = (Vector3)_values.Read(position, typeof(Vector3), here.At("position"))!;
        if (element.TryGetProperty("rotation", out var rotation)) obj.Transform.LocalRotation = (Quaternion)_values.Read(rotation, typeof(Quaternion), here.At("rotation"))!;
        if (element.TryGetProperty("scale", out var scale)) obj.Transform.LocalScale = (Vector3)_values.Read(scale, typeof(Vector3), here.At("scale"))!;
    }

    void ReadRect(JsonElement rect, RectTransform target, FileLocation where)
    {
        foreach (var property in rect.EnumerateObject())
        {
            var member = MemberFinder.Find(typeof(RectTransform), property.Name);
            // Allowing only Vector2 members keeps a file from reaching the RectTransform's other
            // members by name through this table.
            if (member is null || member.Type != typeof(Vector2))
                throw where.Error($"unknown key \"{property.Name}\" (a rect has anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta)");
            member.Set(target, _values.Read(property.Value, typeof(Vector2), where.At(property.Name)));
        }
    }

    void AddComponent(JsonElement element, SceneObject obj, FileLocation here)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
            throw here.Error("a component needs a \"type\"");
        var typeName = typeValue.GetString()!;
        // From here on errors name the component as well as the object.
        var where = here with { Component = typeName };
        foreach (var key in element.EnumerateObject())
            if (!ComponentKeys.Contains(key.Name)) throw where.Error($"unknown key \"{key.Name}\" (a component has {string.Join(", ", ComponentKeys)})");
        Type type;
        try
        {
            type = ComponentTypes.Resolve(typeName);
        }
        catch (ArgumentException e)
        {
            throw where.Error(e.Message);
        }
        Component component;
        try
        {
            // The type comes from the file, so creation can fail for reasons the file must answer
            // for. Reflection wraps an exception from a constructor, hence the inner message is
            // preferred when there is one.
            component = obj.AddComponent(type);
        }
        catch (Exception e) when (e is MissingMethodException or ArgumentException or System.Reflection.TargetInvocationException)
        {
            throw where.Error($"cannot create a {type.Name}: {e.InnerException?.Message ?? e.Message}");
        }
        if (element.TryGetProperty("id", out var id)) Register(_components, Text(id, where.At("id")), component, where);
        if (element.TryGetProperty("enabled", out var enabled) && component is Behaviour behaviour)
            behaviour.Enabled = (bool)_values.Read(enabled, typeof(bool), where.At("enabled"))!;
        if (element.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw where.Error("\"fields\" must be an object of field names and values");
            // Only queued: these values may refer to ids further down the file that are not
            // registered yet.
            _pending.Add((component, fields, where));
        }
    }

    void ApplyFields(Component component, JsonElement fields, FileLocation where)
    {
        var type = component.GetType();
        // Applied in file order, so a repeated name is set again and the last value stays.
        foreach (var field in fields.EnumerateObject())
        {
            var at = where.At(field.Name);
            var member = MemberFinder.Find(type, field.Name) ?? throw at.Error($"{type.Name} has no field '{field.Name}'");
            var value = _values.Read(field.Value, member.Type, at);
            try
            {
                member.Set(component, value);
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                throw at.Error($"setting it failed: {e.InnerException?.Message}");
            }
        }
    }

    /// <summary>
    /// Throws at the call itself, not on the first step of the loop, because this is no iterator
    /// method.
    /// </summary>
    static IEnumerable<JsonElement> Items(JsonElement list, FileLocation where) =>
        list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : throw where.Error("must be a list");

    static string Text(JsonElement value, FileLocation where) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } s ? s : throw where.Error("must be a non-empty text");

    /// <summary>
    /// Objects and components have separate tables, so one id may serve once in each. Both compare
    /// ordinally: "door" and "Door" are two ids.
    /// </summary>
    static void Register<T>(Dictionary<string, T> table, string id, T item, FileLocation where)
    {
        if (!table.TryAdd(id, item)) throw where.Error($"id '{id}' is used twice in this file");
    }
}
