using System.Reflection;

namespace Engine.Core;

/// <summary>Names the scene object a service component lives on, when not "[TypeName]".</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ServiceObjectNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// A single component on a scene object of its own that survives scene changes, created on first
/// use through <see cref="Instance"/>. A second instance destroys its own object on creation.
/// </summary>
public abstract class ServiceComponent<T> : Behaviour where T : ServiceComponent<T>
{
    static T? _instance;

    /// <summary>The name of the scene object that holds the service.</summary>
    public static string ObjectName { get; } =
        typeof(T).GetCustomAttribute<ServiceObjectNameAttribute>()?.Name ?? $"[{typeof(T).Name}]";

    /// <summary>The single instance, created with its own scene object on first use.</summary>
    public static T Instance
    {
        get
        {
            if (Alive(_instance)) return _instance!;
            var holder = new SceneObject(ObjectName);
            var created = (T)holder.AddComponent(typeof(T));
            // A duplicate found first already claimed the slot during creation.
            return Alive(_instance) ? _instance! : created;
        }
    }

    /// <summary>True when an instance exists now (does not create one).</summary>
    public static bool HasInstance => Alive(_instance);

    protected sealed override void OnCreate()
    {
        if (Alive(_instance) && _instance != this)
        {
            SceneObject.DestroyNow(SceneObject);
            return;
        }
        _instance = (T)this;
        SceneObject.KeepAcrossScenes(SceneObject);
        OnServiceCreate();
    }

    protected sealed override void OnDestroyed()
    {
        if (_instance != this) return;
        OnServiceDestroyed();
        _instance = null;
    }

    /// <summary>Creation step of the one instance that stays.</summary>
    protected virtual void OnServiceCreate() { }

    /// <summary>Destruction step of the one instance.</summary>
    protected virtual void OnServiceDestroyed() { }
}
