/*
 * Finds a method by name through reflection, fits the single optional argument to its parameter
 * and calls it on the component. Invoke does nothing when Lookup finds no match, and that null
 * result is cached too, so the search is not repeated.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.App;

namespace Engine.Core;

/// <summary>Calls a method by name on a component; lookups are cached per type and name.</summary>
internal static class MessageDispatch
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static void Invoke(Component component, string methodName, object? argument)
    {
        var method = Cache.GetOrAdd((component.GetType(), methodName), static key => Lookup(key.Item1, key.Item2));
        if (method is null) return;
        var parameters = method.GetParameters();
        // A method without parameters is still called, and the argument is dropped.
        object?[] args = parameters.Length == 0 ? [] : [Convert(argument, parameters[0].ParameterType)];
        try
        {
            method.Invoke(component, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the method threw; the inner exception is logged in its place.
            Log.Uncaught(e.InnerException, $"SendMessage {methodName} to {component.Name}: ");
        }
    }

    static MethodInfo? Lookup(Type type, string name)
    {
        // Walks from the most derived type up, stopping before Component, so an override wins and
        // private methods of base classes are found too.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1) return m;
        }
        return null;
    }

    static object? Convert(object? argument, Type target)
    {
        if (argument is null || target.IsInstanceOfType(argument)) return argument;
        if (target == typeof(string)) return argument.ToString();
        // The invariant culture makes "1.5" convert to the float 1.5 under any regional setting.
        return System.Convert.ChangeType(argument, target, System.Globalization.CultureInfo.InvariantCulture);
    }
}
