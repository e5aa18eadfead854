using System.Reflection;

namespace Shell.Services;

// C# field-like events keep their handler list in a private field named like the event.
public static partial class Util
{
    const BindingFlags AnyMember = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Removes every handler of the named event of an object (a <see cref="Type"/> for its static events).</summary>
    public static void ClearEvents(object? obj, string eventName)
    {
        if (obj is null) return;
        var (type, target) = Owner(obj);
        var info = FindEvent(type, eventName);
        if (info is null) return;
        RemoveAll(info, target);
    }

    /// <summary>Removes every handler of every event that the object's type declares.</summary>
    public static void ClearAllEvents(object? obj)
    {
        if (obj is null) return;
        var (type, target) = Owner(obj);
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var info in t.GetEvents(AnyMember | BindingFlags.DeclaredOnly))
                RemoveAll(info, target);
    }

    /// <summary>The handlers subscribed to the named event, or none when there is no such event or no handler.</summary>
    public static Delegate[]? GetObjectEventList(object? obj, string name)
    {
        if (obj is null) return null;
        var (type, target) = Owner(obj);
        var info = FindEvent(type, name);
        return info is null ? null : HandlerList(info, target)?.GetInvocationList();
    }

    static (Type Type, object? Target) Owner(object obj) => obj is Type type ? (type, null) : (obj.GetType(), obj);

    static EventInfo? FindEvent(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var info = t.GetEvent(name, AnyMember | BindingFlags.DeclaredOnly);
            if (info is not null) return info;
        }
        return null;
    }

    static Delegate? HandlerList(EventInfo info, object? target)
    {
        var isStatic = (info.AddMethod ?? info.RemoveMethod)?.IsStatic ?? false;
        if (isStatic != (target is null)) return null;
        var field = info.DeclaringType?.GetField(info.Name, AnyMember | BindingFlags.DeclaredOnly);
        return field is not null && typeof(Delegate).IsAssignableFrom(field.FieldType) ? field.GetValue(target) as Delegate : null;
    }

    static void RemoveAll(EventInfo info, object? target)
    {
        var handlers = HandlerList(info, target);
        var remove = info.GetRemoveMethod(nonPublic: true);
        if (handlers is null || remove is null) return;
        foreach (var handler in handlers.GetInvocationList()) remove.Invoke(target, [handler]);
    }
}
