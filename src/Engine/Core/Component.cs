namespace Engine.Core;

/// <summary>A part of a scene object. Behaviours add life steps; plain components only hold data.</summary>
public abstract class Component : EngineObject
{
    SceneObject? _owner;

    /// <summary>The scene object this component is part of.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _owner?.Name ?? base.Name;
        set { if (_owner is not null) _owner.Name = value; else base.Name = value; }
    }

    internal void Attach(SceneObject owner) => _owner = owner;

    // Life-step bookkeeping, driven by the world.
    internal bool Created;
    internal bool DestroyPending;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called once, when the component first lives on an active object.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Called once, when the component or its object is destroyed (only if it was created).</summary>
    protected virtual void OnDestroyed() { }

    internal void RunCreate() => OnCreate();
    internal void RunDestroyed() => OnDestroyed();
}
