using Engine.App;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Content;

// Scenes of loaded bundles, built by name when the scene manager asks for one.
public sealed partial class ContentBundle
{
    /// <summary>Whether the bundle holds a scene of that name.</summary>
    public bool HasScene(string sceneName) => Contains(sceneName, BundleAssetKind.Scene);

    /// <summary>Builds the named scene's objects into the current scene; false when this bundle lacks it.</summary>
    internal bool TryBuildScene(string sceneName)
    {
        if (!IsAlive || !_assets.TryGetValue((sceneName, BundleAssetKind.Scene), out var asset)) return false;
        var bytes = ReadAssetBytes(asset);
        if (bytes is null) return true;
        List<SceneObject> roots;
        try
        {
            roots = SceneFileReader.ReadScene(bytes, FileOf(asset), this);
        }
        catch (SceneFileException e)
        {
            Log.Error($"ContentBundle {FileName}: {e.Message}");
            return true;
        }
        var scene = World.Current.Scenes.Active;
        foreach (var root in roots) scene.AdoptRoot(root);
        return true;
    }
}

/// <summary>Lets the scene manager load scenes of any loaded bundle by name, the newest bundle first.</summary>
internal sealed class BundleSceneSource : ISceneSource
{
    static readonly BundleSceneSource Instance = new();
    static World? _registeredIn;

    /// <summary>Joins the running world's scene manager once.</summary>
    public static void EnsureRegistered()
    {
        if (!World.IsRunning || _registeredIn == World.Current) return;
        _registeredIn = World.Current;
        World.Current.Scenes.AddSource(Instance);
    }

    public bool Has(string sceneName) => ContentBundle.Loaded.Any(bundle => bundle.IsAlive && bundle.HasScene(sceneName));

    public bool TryBuild(string sceneName)
    {
        var loaded = ContentBundle.Loaded;
        for (var i = loaded.Count - 1; i >= 0; i--)
            if (loaded[i].TryBuildScene(sceneName)) return true;
        return false;
    }
}
