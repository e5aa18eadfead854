using Engine.App;

namespace Engine.Messaging;

/// <summary>
/// The app-wide message bus: listeners by message name, broadcast to all of them, and a clean-up
/// between apps that removes every listener except those of messages marked permanent.
/// </summary>
public static class MessageBus
{
    static readonly Dictionary<string, List<Action<object?>>> Listeners = new(StringComparer.Ordinal);
    static readonly HashSet<string> Permanent = new(StringComparer.Ordinal);

    /// <summary>Adds a listener for a message name.</summary>
    public static void AddListener(string message, Action<object?> listener)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(listener);
        if (!Listeners.TryGetValue(message, out var list)) Listeners[message] = list = [];
        list.Add(listener);
    }

    /// <summary>Removes one registration of a listener; nothing when it is not registered.</summary>
    public static void RemoveListener(string message, Action<object?> listener)
    {
        if (!Listeners.TryGetValue(message, out var list)) return;
        list.Remove(listener);
        if (list.Count == 0) Listeners.Remove(message);
    }

    /// <summary>Calls every listener of the message in the order they were added; a failing listener is logged and the rest still run.</summary>
    public static void Broadcast(string message, object? argument = null)
    {
        if (!Listeners.TryGetValue(message, out var list)) return;
        // A listener may add or remove listeners; the call goes to those registered now.
        foreach (var listener in list.ToArray())
        {
            try { listener(argument); }
            catch (Exception e) { Log.Exception(e, $"MessageBus>> {message}: "); }
        }
    }

    /// <summary>Keeps the listeners of a message through <see cref="Cleanup"/>.</summary>
    public static void MarkPermanent(string message) => Permanent.Add(message);

    /// <summary>Removes the listeners of every message that is not marked permanent.</summary>
    public static void Cleanup()
    {
        foreach (var message in Listeners.Keys.ToArray())
            if (!Permanent.Contains(message)) Listeners.Remove(message);
    }

    /// <summary>Number of listeners of a message.</summary>
    public static int ListenerCount(string message) => Listeners.TryGetValue(message, out var list) ? list.Count : 0;

    /// <summary>Forgets every listener and every permanent mark (a fresh process).</summary>
    public static void Reset()
    {
        Listeners.Clear();
        Permanent.Clear();
    }
}
