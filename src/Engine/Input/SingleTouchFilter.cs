namespace Engine.Input;

/// <summary>
/// Multi-touch off: of the fingers on the screen only the first one down counts until it lifts.
/// Fingers that came down beside it are left out for their whole touch, so lifting the first one
/// never turns a resting finger into a sudden press. The mouse is not a finger and always counts.
/// </summary>
internal sealed class SingleTouchFilter
{
    int? _primary;
    readonly HashSet<int> _ignored = [];
    readonly List<PointerState> _touches = [];
    // Made once: the filter runs every frame a finger is down.
    readonly Predicate<PointerState> _notPrimary;

    public SingleTouchFilter() => _notPrimary = p => !p.IsMouse && p.Id != _primary;

    public void Apply(InputState state)
    {
        _touches.Clear();
        foreach (var pointer in state.Pointers)
            if (!pointer.IsMouse) _touches.Add(pointer);
        if (_touches.Count == 0)
        {
            Forget();
            return;
        }
        if (_primary is { } held && !IsTouching(held)) _primary = null;
        foreach (var touch in _touches)
        {
            if (touch.Id == _primary) continue;
            if (_primary is null && touch.WentDown && !_ignored.Contains(touch.Id)) _primary = touch.Id;
            else if (touch.WentDown || touch.IsDown) _ignored.Add(touch.Id);
        }
        state.RemovePointers(_notPrimary);
        foreach (var touch in _touches)
        {
            var lifted = touch.WentUp || !touch.IsDown;
            if (!lifted) continue;
            if (touch.Id == _primary) _primary = null;
            _ignored.Remove(touch.Id);
        }
    }

    bool IsTouching(int id)
    {
        foreach (var touch in _touches)
            if (touch.Id == id) return true;
        return false;
    }

    public void Forget()
    {
        _primary = null;
        _ignored.Clear();
    }
}
