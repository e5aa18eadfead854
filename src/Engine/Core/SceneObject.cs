using Engine.Scenes;

namespace Engine.Core;

/// <summary>A named object of a scene: an active flag, a layer, a transform and a list of components.</summary>
public sealed partial class SceneObject : EngineObject
{
    readonly List<Component> _components = [];
    bool _activeSelf = true;
    bool _activeInHierarchy;

    /// <summary>Creates a root object in the current scene, active.</summary>
    public SceneObject(string name = "SceneObject") : this(name, World.Current.Scenes.Active, rect: false) => RefreshActivity();

    /// <summary>Creates an object under a parent; a rectangle transform when <paramref name="rect"/> is set.</summary>
    public SceneObject(string name, Transform? parent, bool rect = false)
        : this(name, parent is null ? World.Current.Scenes.Active : parent.SceneObject.Scene, rect)
    {
        if (parent is not null) Transform.SetParent(parent, keepWorldPosition: false);
        else RefreshActivity();
    }

    SceneObject(string name, Scene? scene, bool rect)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>Creates a template: an object tree outside every scene, copied by <see cref="Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name, bool rect = false) => new(name, scene: null, rect);

    public Transform Transform { get; private set; }
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The layer number (0..31) used by physics queries and cameras.</summary>
    public int Layer { get; set; }

    /// <summary>The scene this object lives in; null for templates and destroyed objects.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate => Scene is null;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Changes whenever a component is added, replaced or removed, so per-object caches know when to look again.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>What the interface layer found among this object's components, valid for <see cref="ComponentsVersion"/>.</summary>
    internal object? InterfaceParts { get; set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivity();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), () => new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        return AddComponent(type, () => (Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    internal Component AddComponentInstance(Component component) => AddComponent(component.GetType(), () => component);

    Component AddComponent(Type type, Func<Component> create)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object {Name}");
        if (type == typeof(Transform)) return Transform;
        if (type == typeof(RectTransform)) return BecomeRect();
        var component = create();
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        if (_activeInHierarchy) World.Current.Life.Added(component);
        return component;
    }

    RectTransform BecomeRect()
    {
        if (Transform is RectTransform existing) return existing;
        var old = Transform;
        var rect = new RectTransform();
        rect.Attach(this);
        rect.TakeOver(old);
        _components[_components.IndexOf(old)] = rect;
        ComponentsVersion++;
        Transform = rect;
        rect.LocalPosition = old.LocalPosition;
        old.MarkDead();
        return rect;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>First component of the kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>Recomputes whether this object and those below it are active, running the life steps that follow.</summary>
    internal void RefreshActivity()
    {
        var now = _activeSelf && Scene is not null && IsAlive && (Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now) World.Current.Life.Activated(this);
        else World.Current.Life.Deactivated(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActivity();
    }

    internal void AdoptScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.AdoptScene(scene);
    }

    internal void Forget()
    {
        _activeInHierarchy = false;
        Scene = null;
        MarkDead();
    }
}
