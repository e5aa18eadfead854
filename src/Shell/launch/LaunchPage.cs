using Engine.App;
using Engine.Core;
using Engine.Resources;

namespace Shell.Launch;

/// <summary>The launch page scene: one instance of the shell's built-in launch page template.</summary>
public static class LaunchPage
{
    /// <summary>The launch page scene, the app's first.</summary>
    public const string SceneName = "MainApp_LaunchPage";

    /// <summary>The template in the shell's built-in resources.</summary>
    public const string TemplatePath = "launch/LaunchPage";

    /// <summary>Makes the launch page scene known to the world's scene manager (once).</summary>
    public static void RegisterScene(World world)
    {
        if (world.Scenes.IsKnown(SceneName)) return;
        // The template and its components live in the shell's assembly.
        ShellAssembly.Register();
        world.Scenes.Register(SceneName, Build);
    }

    static void Build()
    {
        var template = EngineResources.Load<SceneObject>(TemplatePath);
        if (template is null)
        {
            Log.Error("LaunchPage>>> template missing: " + TemplatePath);
            return;
        }
        SceneObject.Instantiate(template).Name = template.Name;
    }
}
