using Engine.App;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Clears the screen and draws every enabled screen drawable in sorting order.</summary>
public sealed class DrawSystem : FrameSystem
{
    readonly List<ScreenDrawable> _drawables = [];
    bool _sorted = true;

    /// <summary>The colour behind everything.</summary>
    public Color Background { get; set; } = Color.Black;

    /// <summary>The enabled drawables from back to front.</summary>
    internal IReadOnlyList<ScreenDrawable> Ordered
    {
        get
        {
            Sort();
            return _drawables;
        }
    }

    internal void Add(ScreenDrawable drawable)
    {
        _drawables.Add(drawable);
        _sorted = false;
    }

    internal void Remove(ScreenDrawable drawable) => _drawables.Remove(drawable);
    internal void OrderChanged() => _sorted = false;

    void Sort()
    {
        if (_sorted) return;
        // A stable sort keeps the enabling order among equal keys.
        var ordered = _drawables.OrderBy(d => d.SortKey).ToList();
        _drawables.Clear();
        _drawables.AddRange(ordered);
        _sorted = true;
    }

    public override void Draw(IRenderBackend backend)
    {
        Sort();
        backend.Clear(Background);
        for (var i = 0; i < _drawables.Count; i++)
        {
            var d = _drawables[i];
            try { d.Draw(backend); }
            catch (Exception e) { Log.Uncaught(e, $"RENDER: {d.GetType().Name} on '{d.Name}': "); }
        }
    }

    protected override void OnDetached() => _drawables.Clear();
}
