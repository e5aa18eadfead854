using Engine.Core;

namespace Engine.Rendering;

/// <summary>A behaviour that draws onto the screen each frame, ordered by <see cref="SortingOrder"/>.</summary>
public abstract class ScreenDrawable : Behaviour
{
    int _sortingOrder;

    /// <summary>Higher orders draw later, on top.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            World.Current.GetSystem<DrawSystem>()?.OrderChanged();
        }
    }

    protected override void OnEnabled() => World.Current.GetSystem<DrawSystem>()?.Add(this);
    protected override void OnDisabled() => World.Current.GetSystem<DrawSystem>()?.Remove(this);

    /// <summary>Draws this frame's picture of the component.</summary>
    public abstract void Draw(IRenderBackend backend);
}
