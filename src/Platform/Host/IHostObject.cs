namespace Platform.Host;

/// <summary>
/// An object of the host's native side (the activity, a list it returned, a plug-in class),
/// reached by method and field names with text and number arguments.
/// </summary>
public interface IHostObject : IDisposable
{
    /// <summary>Calls a method by name; throws <see cref="HostCallException"/> when the object has none.</summary>
    object? Call(string method, params object?[] args);

    /// <summary>Reads a public field by name.</summary>
    object? Get(string field) => throw new HostCallException("no field '" + field + "' on " + GetType().Name);

    void IDisposable.Dispose() { }
}

/// <summary>A class of the host's native side: construct objects, call static methods, read constants.</summary>
public interface IHostClass
{
    IHostObject New(params object?[] args);

    object? CallStatic(string method, params object?[] args) => throw new HostCallException("no static method '" + method + "'");

    object? GetStatic(string field) => throw new HostCallException("no static field '" + field + "'");
}

/// <summary>A failed native call: a missing method, field or class, or wrong arguments.</summary>
public sealed class HostCallException(string message) : Exception(message);

public static class HostObjectExtensions
{
    /// <summary>Calls a method and converts its answer.</summary>
    public static T Call<T>(this IHostObject target, string method, params object?[] args) => Convert<T>(target.Call(method, args), method);

    public static T Get<T>(this IHostObject target, string field) => Convert<T>(target.Get(field), field);

    static T Convert<T>(object? answer, string name) => answer is T value
        ? value
        : throw new HostCallException("'" + name + "' answered " + (answer?.GetType().Name ?? "nothing") + ", not " + typeof(T).Name);

    /// <summary>The text argument at an index; a wrong call fails like a native one.</summary>
    public static string Text(this object?[] args, int index) =>
        index < args.Length && args[index] is { } value ? value.ToString() ?? "" : throw new HostCallException("argument " + index + " missing");
}
