using System.Reflection;
using System.Runtime.Loader;

namespace Platform.HotUpdate;

/// <summary>
/// The load context of one game-code module. It resolves nothing itself, so the engine, the shell
/// and the libraries come from the app's own context and the module's types meet the shell's.
/// </summary>
internal sealed class ModuleLoadContext(string name, bool collectible) : AssemblyLoadContext(name, collectible)
{
    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
