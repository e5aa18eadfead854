using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input for the headless host: tests press, move and release pointers at screen points (pixels
/// from the bottom-left corner), type text and press keys. Each call takes effect in the next frame.
/// </summary>
public sealed class InjectedInput : IInputSource
{
    /// <summary>The pointer id that acts as the mouse: it hovers (enter and exit) without being pressed.</summary>
    public const int MouseId = -1;

    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    readonly Dictionary<int, (Vector2 Position, bool Down)> _pointers = [];
    readonly Dictionary<int, (bool WentDown, bool WentUp)> _changes = [];
    readonly List<Key> _keys = [];
    readonly System.Text.StringBuilder _typed = new();
    readonly HashSet<Key> _held = [];
    Vector2 _scroll;
    string _clipboard = "";

    /// <summary>Presses pointer <paramref name="id"/> at a screen point.</summary>
    public void Press(Vector2 screenPoint, int id = 0)
    {
        _pointers[id] = (screenPoint, true);
        var c = _changes.GetValueOrDefault(id);
        _changes[id] = (true, c.WentUp);
    }

    /// <summary>Moves a pointer (pressed or hovering) to a screen point.</summary>
    public void MoveTo(Vector2 screenPoint, int id = 0)
    {
        var down = _pointers.TryGetValue(id, out var p) && p.Down;
        _pointers[id] = (screenPoint, down);
    }

    /// <summary>Releases a pressed pointer where it is.</summary>
    public void Release(int id = 0)
    {
        if (!_pointers.TryGetValue(id, out var p) || !p.Down) return;
        _pointers[id] = (p.Position, false);
        var c = _changes.GetValueOrDefault(id);
        _changes[id] = (c.WentDown, true);
    }

    /// <summary>Taps at a point: press now, release in the same frame.</summary>
    public void Tap(Vector2 screenPoint, int id = 0)
    {
        Press(screenPoint, id);
        Release(id);
    }

    /// <summary>Types text (any Unicode).</summary>
    public void Type(string text) => _typed.Append(text);

    /// <summary>Presses a key once, optionally with control held (for paste and copy).</summary>
    public void PressKey(Key key, bool control = false)
    {
        _keys.Add(key);
        if (control) _keys.Add(Key.LeftControl);
    }

    /// <summary>Holds or lets go of a key until changed again.</summary>
    public void Hold(Key key, bool held)
    {
        if (held) _held.Add(key);
        else _held.Remove(key);
    }

    public void Scroll(Vector2 delta) => _scroll += delta;

    public string GetClipboard() => _clipboard;
    public void SetClipboard(string text) => _clipboard = text ?? "";

    public void Poll(InputState state)
    {
        foreach (var (id, p) in _pointers)
        {
            var c = _changes.GetValueOrDefault(id);
            state.AddPointer(new PointerState(id, p.Position, p.Down, c.WentDown, c.WentUp, IsMouse: id == MouseId));
        }
        _changes.Clear();
        foreach (var key in AllKeys) state.SetHeld(key, _held.Contains(key));
        foreach (var key in _keys)
        {
            state.SetPressed(key);
            state.SetHeld(key, true);
        }
        _keys.Clear();
        if (_typed.Length > 0) state.AddTyped(_typed.ToString());
        _typed.Clear();
        state.Scroll = _scroll;
        _scroll = Vector2.Zero;
    }
}
