using Engine.App;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Scenes by name: built by code or by a scene source, loaded at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    readonly List<ISceneSource> _sources = [];
    readonly Scene _kept = new("KeptAcrossScenes");
    string? _pending;

    internal SceneManager() => Active = new Scene("Untitled");

    /// <summary>The scene new objects are created in.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects that survive scene changes.</summary>
    public Scene Kept => _kept;

    /// <summary>Raised after a scene was loaded and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised with the name of a scene asked for that nobody can build; the current scene stays.</summary>
    public event Action<string>? SceneLoadFailed;

    /// <summary>Registers a scene built by code; the builder creates its objects.</summary>
    public void Register(string name, Action build) => _builders[name] = build;

    public void AddSource(ISceneSource source) => _sources.Add(source);
    public void RemoveSource(ISceneSource source) => _sources.Remove(source);

    public bool IsKnown(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for the named scene; it replaces the current one at the end of the frame.</summary>
    public void Load(string name) => _pending = name;

    internal bool HasPendingLoad => _pending is not null;

    /// <summary>Replaces the current scene with the pending one, if any.</summary>
    internal void RunPendingLoad(Destruction destruction)
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        // An unknown name is a failed load, not an empty scene: what is on screen stays.
        if (!CanBuild(name))
        {
            Log.Error($"Scene '{name}' is not registered and no loaded content has it");
            SceneLoadFailed?.Invoke(name);
            return;
        }
        var old = Active;
        while (old.Roots.Count > 0) destruction.DestroyNow(old.Roots[^1]);
        Active = new Scene(name);
        Build(name);
        SceneLoaded?.Invoke(Active);
    }

    /// <summary>Loads a scene at once, replacing the current one (used by hosts for the first scene).</summary>
    public void LoadNow(string name)
    {
        _pending = name;
        RunPendingLoad(World.Current.Destruction);
    }

    /// <summary>Whether a scene of that name is registered or some source has it.</summary>
    public bool CanBuild(string name) => _builders.ContainsKey(name) || _sources.Any(source => source.Has(name));

    bool Build(string name)
    {
        if (_builders.TryGetValue(name, out var build))
        {
            try { build(); }
            catch (Exception e) { Log.Uncaught(e, $"Scene '{name}': "); }
            return true;
        }
        foreach (var source in _sources)
        {
            try
            {
                if (source.TryBuild(name)) return true;
            }
            catch (Exception e)
            {
                Log.Uncaught(e, $"Scene '{name}': ");
                return true;
            }
        }
        return false;
    }

    internal void Keep(SceneObject root)
    {
        if (root.Scene == _kept) return;
        root.Scene?.RemoveRoot(root);
        root.AdoptScene(_kept);
        _kept.AddRoot(root);
    }

    /// <summary>All root objects: the current scene's first, then those kept across scenes.</summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in Active.Roots) yield return r;
        foreach (var r in _kept.Roots) yield return r;
    }

    internal SceneObject? FindActive(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var root in AllRoots())
                if (root.ActiveInHierarchy && root.Name == rootName)
                {
                    var found = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (found is not null && found.SceneObject.ActiveInHierarchy) return found.SceneObject;
                }
            return null;
        }
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal void DestroyAll(Destruction destruction)
    {
        while (Active.Roots.Count > 0) destruction.DestroyNow(Active.Roots[^1]);
        while (_kept.Roots.Count > 0) destruction.DestroyNow(_kept.Roots[^1]);
    }
}
