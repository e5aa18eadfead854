namespace Engine.Scenes;

/// <summary>A place scenes come from besides code, such as loaded content bundles.</summary>
public interface ISceneSource
{
    /// <summary>Builds the named scene's objects into the current scene; false when this source lacks it.</summary>
    bool TryBuild(string sceneName);

    /// <summary>Whether this source can build the named scene.</summary>
    bool Has(string sceneName);
}
