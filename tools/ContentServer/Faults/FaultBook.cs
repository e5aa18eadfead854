namespace ContentServer;

/// <summary>The fault rules in force, keyed by prefix, with how often each was used.</summary>
internal sealed class FaultBook
{
    private sealed class Slot(FaultRule rule)
    {
        public FaultRule Rule { get; } = rule;
        public int Used { get; set; }
        public bool Exhausted => Rule.Times is { } times && Used >= times;
    }

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    /// <summary>Adds the rule, replacing (and restarting the count of) a rule with the same prefix.</summary>
    public void Set(FaultRule rule)
    {
        var problem = rule.Problem();
        if (problem is not null) throw new ArgumentException(problem, nameof(rule));
        lock (_lock) _slots[rule.Prefix] = new Slot(rule);
    }

    public bool Remove(string prefix)
    {
        lock (_lock) return _slots.Remove(prefix);
    }

    public void Clear()
    {
        lock (_lock) _slots.Clear();
    }

    public IReadOnlyList<FaultRule> Snapshot()
    {
        lock (_lock) return _slots.Values.Select(slot => slot.Rule).OrderBy(rule => rule.Prefix, StringComparer.Ordinal).ToArray();
    }

    /// <summary>The rule for this path, counting one use of it; rules used up no longer match.</summary>
    public FaultRule? Take(string path)
    {
        lock (_lock)
        {
            Slot? best = null;
            foreach (var slot in _slots.Values)
            {
                if (slot.Exhausted || !path.StartsWith(slot.Rule.Prefix, StringComparison.Ordinal)) continue;
                if (best is null || slot.Rule.Prefix.Length > best.Rule.Prefix.Length) best = slot;
            }
            if (best is null) return null;
            best.Used++;
            return best.Rule;
        }
    }
}
