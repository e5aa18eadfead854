using Engine.App;

namespace Engine.UI;

/// <summary>A list of listeners a control calls (a button's click, a field's end of editing).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener in order; a failing one is logged and the others still run.</summary>
    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e, "UI: listener: "); }
        }
    }
}

/// <summary>A list of listeners without an argument.</summary>
public sealed class UiEvent
{
    readonly UiEvent<bool> _inner = new();
    readonly Dictionary<Action, Action<bool>> _wrapped = [];

    public void AddListener(Action listener)
    {
        Action<bool> wrapped = _ => listener();
        _wrapped[listener] = wrapped;
        _inner.AddListener(wrapped);
    }

    public void RemoveListener(Action listener)
    {
        if (_wrapped.Remove(listener, out var wrapped)) _inner.RemoveListener(wrapped);
    }

    public void RemoveAllListeners()
    {
        _wrapped.Clear();
        _inner.RemoveAllListeners();
    }

    public int ListenerCount => _inner.ListenerCount;
    public void Invoke() => _inner.Invoke(true);
}
