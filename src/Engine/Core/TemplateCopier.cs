using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Copies object trees. Fields that refer to objects or components inside the copied tree are
/// pointed at their copies; everything else is copied as it stands (assets stay shared).
/// </summary>
internal static class TemplateCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    static readonly FieldInfo EnabledField = typeof(Behaviour).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject source, Transform? parent, bool keepWorldPosition)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        copy.Name = source.Name + "(Clone)";
        foreach (var (from, to) in map)
            if (from is Component fromComponent && fromComponent is not Transform) CopyFields(fromComponent, (Component)to, map);

        // NOTE: the copy joins a scene only now, so its life steps see every field in place.
        if (parent is not null) copy.Transform.SetParent(parent, keepWorldPosition);
        else World.Current.Scenes.Active.AdoptRoot(copy);
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = SceneObject.CreateTemplate(source.Name, source.Transform is RectTransform);
        copy.Layer = source.Layer;
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyPoseFrom(source.Transform);
        if (source.Transform is RectTransform sourceRect) ((RectTransform)copy.Transform).CopyLayoutFrom(sourceRect);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            if (component is Transform || !component.IsAlive) continue;
            var created = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            map[component] = copy.AddComponentInstance(created);
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPosition: false);
            childCopy.Transform.CopyPoseFrom(child);
            if (child is RectTransform childRect) ((RectTransform)childCopy.Transform).CopyLayoutFrom(childRect);
        }
        return copy;
    }

    static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        if (from is Behaviour fromBehaviour) EnabledField.SetValue(to, fromBehaviour.Enabled);
        foreach (var field in FieldsOf(from.GetType()))
            field.SetValue(to, Remap(field.GetValue(from), map));
    }

    static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case Array array:
                var newArray = (Array)array.Clone();
                for (var i = 0; i < newArray.Length; i++)
                    if (newArray.GetValue(i) is EngineObject item) newArray.SetValue(Remap(item, map), i);
                return newArray;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                // Each copy gets its own list, so editing one instance never edits the template.
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(Remap(item, map));
                return newList;
            default:
                return value;
        }
    }

    /// <summary>The instance fields a component type declares below the engine's own base types.</summary>
    static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                // Run-time state (caches, listener lists) marked [NonSerialized] starts fresh in each copy.
                if (!f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) fields.Add(f);
        return [.. fields];
    });
}
