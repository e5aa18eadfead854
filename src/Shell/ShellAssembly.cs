using Engine.Content;
using Engine.Resources;

namespace Shell;

/// <summary>Makes the shell's component types and built-in resources known to the engine.</summary>
public static class ShellAssembly
{
    /// <summary>Registers the shell with the engine; called once at start, before any scene or template loads.</summary>
    public static void Register()
    {
        var assembly = typeof(ShellAssembly).Assembly;
        ComponentTypes.AddAssembly(assembly);
        EngineResources.AddAssembly(assembly);
    }
}
