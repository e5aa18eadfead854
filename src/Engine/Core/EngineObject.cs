namespace Engine.Core;

/// <summary>Anything the engine owns and can destroy: scene objects, components, loaded assets.</summary>
public abstract class EngineObject
{
    string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once destroyed or released; a dead object must not be used.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True when the reference is set and the object it names is still alive.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Marks the object dead; called once by whoever owns its lifetime.</summary>
    protected internal void MarkDead() => IsAlive = false;

    public override string ToString() => $"{GetType().Name}({Name})";
}
