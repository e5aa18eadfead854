using Engine.Core;

namespace Shell.Services;

public static partial class Util
{
    /// <summary>The object under <paramref name="go"/> at the path <paramref name="subnode"/> ("a/b"), or none.</summary>
    public static SceneObject? Child(SceneObject? go, string subnode) => go is null ? null : Child(go.Transform, subnode);

    /// <summary>The object under <paramref name="go"/> at the path <paramref name="subnode"/> ("a/b"), or none.</summary>
    public static SceneObject? Child(Transform? go, string subnode) =>
        EngineObject.Alive(go) ? go!.Find(subnode)?.SceneObject : null;

    /// <summary>The object at the path <paramref name="subnode"/> under the parent of <paramref name="go"/>, or none.</summary>
    public static SceneObject? Peer(SceneObject? go, string subnode) => go is null ? null : Peer(go.Transform, subnode);

    /// <summary>The object at the path <paramref name="subnode"/> under the parent of <paramref name="go"/>, or none.</summary>
    public static SceneObject? Peer(Transform? go, string subnode) =>
        EngineObject.Alive(go) ? Child(go!.Parent, subnode) : null;

    /// <summary>The component of type T on the object at <paramref name="subnode"/> under <paramref name="go"/>, or none.</summary>
    public static T? Get<T>(SceneObject? go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    /// <summary>The component of type T on the object at <paramref name="subnode"/> under <paramref name="go"/>, or none.</summary>
    public static T? Get<T>(Transform? go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    /// <summary>The component of type T on the object at <paramref name="subnode"/> under the component's object, or none.</summary>
    public static T? Get<T>(Component? go, string subnode) where T : class =>
        EngineObject.Alive(go) ? Child(go!.Transform, subnode)?.GetComponent<T>() : null;

    /// <summary>Replaces every component of type T on the object with one fresh component, which it returns.</summary>
    public static T? Add<T>(SceneObject? go) where T : Component, new()
    {
        if (!EngineObject.Alive(go)) return null;
        foreach (var old in go!.GetComponents<T>()) SceneObject.DestroyNow(old);
        return go.AddComponent<T>();
    }

    /// <summary>Replaces every component of type T on the object with one fresh component, which it returns.</summary>
    public static T? Add<T>(Transform? go) where T : Component, new() => go is null ? null : Add<T>(go.SceneObject);

    /// <summary>Switches a behaviour on or off.</summary>
    public static void Enable(Behaviour? behaviour, bool enable)
    {
        if (EngineObject.Alive(behaviour)) behaviour!.Enabled = enable;
    }

    /// <summary>Destroys every child object, last first; destruction completes at the end of the frame.</summary>
    public static void ClearChild(Transform? go)
    {
        if (!EngineObject.Alive(go)) return;
        for (var i = go!.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(go.GetChild(i).SceneObject);
    }

    /// <summary>Asks the runtime to reclaim memory that nothing refers to any more, now.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
