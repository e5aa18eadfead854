namespace Engine.Core;

/// <summary>
/// Behaviours registered for one repeating step, in registration order. Removal leaves a hole that
/// is compacted after the pass, so steps can add and remove behaviours while the list is walked.
/// </summary>
internal sealed class StepList(int slot)
{
    readonly List<Behaviour?> _items = [];
    int _holes;

    public int Count => _items.Count;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.StepSlots[slot] >= 0) return;
        behaviour.StepSlots[slot] = _items.Count;
        _items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        var index = behaviour.StepSlots[slot];
        if (index < 0) return;
        _items[index] = null;
        behaviour.StepSlots[slot] = -1;
        _holes++;
    }

    public Behaviour? this[int index] => _items[index];

    public void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null) continue;
            item.StepSlots[slot] = write;
            _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    public void Clear()
    {
        foreach (var item in _items)
            if (item is not null) item.StepSlots[slot] = -1;
        _items.Clear();
        _holes = 0;
    }
}
