using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>A field or settable property a file value goes into.</summary>
internal sealed record FileMember(string Name, Type Type, Action<object, object?> Set);

/// <summary>
/// Finds the member a file key names on a type: a field of that name (any visibility; also with
/// "_" or "m_" before it, ignoring case; not [NonSerialized]), else a public settable property of that name.
/// </summary>
internal static class MemberFinder
{
    static readonly ConcurrentDictionary<(Type, string), FileMember?> Cache = new();

    public static FileMember? Find(Type type, string key) => Cache.GetOrAdd((type, key), static k => Search(k.Item1, k.Item2));

    static FileMember? Search(Type type, string key)
    {
        var fields = FieldsOf(type);
        var field = fields.FirstOrDefault(f => f.Name == key)
            ?? fields.FirstOrDefault(f => Bare(f.Name).Equals(key, StringComparison.OrdinalIgnoreCase));
        if (field is not null && !field.IsInitOnly) return new FileMember(field.Name, field.FieldType, field.SetValue);
        var property = type.GetProperty(key, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
        if (property is { CanWrite: true } && property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
            return new FileMember(property.Name, property.PropertyType, property.SetValue);
        return null;
    }

    static string Bare(string name) =>
        name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name.TrimStart('_');

    static List<FieldInfo> FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                // Backing fields belong to their properties; [NonSerialized] fields are run-time state, not file data.
                if (!f.Name.Contains('<') && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) fields.Add(f);
        return fields;
    }
}
