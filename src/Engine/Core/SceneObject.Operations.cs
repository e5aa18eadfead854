namespace Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>Finds an active object by name, or by a path of names ("Canvas/Panel").</summary>
    public static SceneObject? Find(string nameOrPath) => World.Current.Scenes.FindActive(nameOrPath);

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (!Alive(target)) return;
        World.Current.Destruction.Schedule(target!, delaySeconds);
    }

    /// <summary>Destroys an object or component at once, running its disabled and destruction steps.</summary>
    public static void DestroyNow(EngineObject? target)
    {
        if (!Alive(target)) return;
        World.Current.Destruction.DestroyNow(target!);
    }

    /// <summary>Keeps a root object (moving it to the root if needed) across scene changes.</summary>
    public static void KeepAcrossScenes(SceneObject target)
    {
        if (!Alive(target) || target.IsTemplate) return;
        var root = target.Transform;
        while (root.Parent is not null) root = root.Parent;
        World.Current.Scenes.Keep(root.SceneObject);
    }

    /// <summary>Copies a template (or any object tree) under a parent; the copy is named with "(Clone)".</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool keepWorldPosition = false) =>
        TemplateCopier.Copy(template, parent, keepWorldPosition);

    /// <summary>Copies the object of a component and returns the same component of the copy.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var copy = TemplateCopier.Copy(component.SceneObject, parent, keepWorldPosition: false);
        var index = component.SceneObject._components.IndexOf(component);
        return (T)copy._components[index];
    }

    /// <summary>Calls the method of that name on every component that has one; no receiver is not an error.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (!IsAlive) return;
        foreach (var component in _components.ToArray())
            if (component.IsAlive) MessageDispatch.Invoke(component, methodName, argument);
    }
}
