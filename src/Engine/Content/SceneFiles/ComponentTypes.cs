using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Resolves component type names of scene and template files in the engine and in every assembly
/// added here: the shell at start, the game-code module once it is loaded.
/// </summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static readonly List<Assembly> Assemblies = [typeof(Component).Assembly];
    static readonly Dictionary<string, Type[]> ByName = new(StringComparer.Ordinal);

    /// <summary>Makes the component types of an assembly available to files loaded from now on.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            ByName.Clear();
        }
    }

    /// <summary>Forgets an added assembly (a game-code module that was unloaded); files loaded from now on no longer see its types.</summary>
    public static void RemoveAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (assembly == typeof(Component).Assembly || !Assemblies.Remove(assembly)) return;
            ByName.Clear();
        }
    }

    /// <summary>The component type of a full name ("Engine.Audio.AudioSource") or a plain one ("AudioSource").</summary>
    /// <exception cref="ArgumentException">No such component type, or a plain name that several assemblies share.</exception>
    public static Type Resolve(string name)
    {
        var found = Candidates(name);
        if (found.Length == 1) return found[0];
        if (found.Length == 0) throw new ArgumentException($"unknown component type '{name}'");
        throw new ArgumentException($"component type '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}; use the full name");
    }

    static Type[] Candidates(string name)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var known)) return known;
            var found = new List<Type>();
            foreach (var assembly in Assemblies)
                foreach (var type in ComponentTypesOf(assembly))
                    if (type.FullName == name || type.Name == name) found.Add(type);
            // A full-name match wins over plain-name matches.
            var exact = found.Where(t => t.FullName == name).ToArray();
            return ByName[name] = exact.Length > 0 ? exact : [.. found];
        }
    }

    static IEnumerable<Type> ComponentTypesOf(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var type in types)
            if (type is { IsAbstract: false } && typeof(Component).IsAssignableFrom(type) && type != typeof(Transform) && type != typeof(RectTransform))
                yield return type;
    }
}
