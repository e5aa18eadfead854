using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A behaviour that draws onto the screen each frame, ordered by layer (<see cref="SortingLayerName"/>),
/// then <see cref="SortingOrder"/>, then enabling order.
/// </summary>
public abstract class ScreenDrawable : Behaviour
{
    int _sortingOrder;
    string _sortingLayerName = SortingLayers.Default;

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

    /// <summary>The sorting layer; layers added later draw above.</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value ?? SortingLayers.Default;
            World.Current.GetSystem<DrawSystem>()?.OrderChanged();
        }
    }

    /// <summary>Drawables that lie over every camera's picture (screen overlays) sort after all others.</summary>
    protected internal virtual bool DrawsOverCameras => false;

    internal (int Overlay, int Layer, int Order) SortKey => (DrawsOverCameras ? 1 : 0, SortingLayers.ValueOf(_sortingLayerName), _sortingOrder);

    protected override void OnEnabled() => World.Current.GetSystem<DrawSystem>()?.Add(this);
    protected override void OnDisabled() => World.Current.GetSystem<DrawSystem>()?.Remove(this);

    /// <summary>Draws this frame's picture of the component.</summary>
    public abstract void Draw(IRenderBackend backend);
}
