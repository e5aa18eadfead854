using Engine.Rendering;

namespace Engine.Core;

/// <summary>An engine facility that takes part in every frame at fixed points of the frame loop.</summary>
public abstract class FrameSystem
{
    protected World World { get; private set; } = null!;

    internal void Attach(World world)
    {
        World = world;
        OnAttached();
    }

    internal void Detach() => OnDetached();

    protected virtual void OnAttached() { }
    protected virtual void OnDetached() { }

    /// <summary>First in the frame: read the devices.</summary>
    public virtual void Input() { }

    /// <summary>After input: deliver pointer events to components.</summary>
    public virtual void PointerEvents() { }

    /// <summary>After the late steps: lay out what will be drawn.</summary>
    public virtual void BeforeDraw() { }

    /// <summary>Draw this frame's picture through the backend.</summary>
    public virtual void Draw(IRenderBackend backend) { }
}
