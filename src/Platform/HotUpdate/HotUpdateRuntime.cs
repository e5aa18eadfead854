using System.Reflection;
using System.Runtime.Loader;
using Engine.App;
using Engine.Content;

namespace Platform.HotUpdate;

/// <summary>
/// The stand-in of a phone's hot-update runtime: takes supplementary metadata images and the
/// game-code module as bytes and brings the module's types into the running app. Main thread only.
/// </summary>
public static class HotUpdateRuntime
{
    const string LogPrefix = "HotUpdate>>> ";

    static readonly Dictionary<string, AssemblyImage> Metadata = new(StringComparer.OrdinalIgnoreCase);
    static readonly List<LoadedModule> Modules = [];

    sealed record LoadedModule(ModuleLoadContext Context, Assembly Assembly);

    /// <summary>Names of the libraries whose metadata images were accepted.</summary>
    public static IReadOnlyCollection<string> LoadedMetadata => Metadata.Keys;

    /// <summary>The game-code modules loaded so far, oldest first.</summary>
    public static IReadOnlyList<Assembly> LoadedModules => [.. Modules.Select(m => m.Assembly)];

    /// <summary>Validates a supplementary metadata image and keeps it; 0 for success.</summary>
    public static MetadataLoadResult LoadMetadataForAOTAssembly(byte[] image, MetadataMode mode)
    {
        if (!Enum.IsDefined(mode)) return MetadataLoadResult.UnknownMode;
        var read = AssemblyImage.Read(image);
        if (read is null) return MetadataLoadResult.BadImage;
        var name = read.Name.Name ?? "";
        if (Metadata.ContainsKey(name)) return MetadataLoadResult.AlreadyLoaded;
        if (mode == MetadataMode.Consistent)
        {
            var builtIn = BuiltInLibrary(read.Name);
            if (builtIn is null) return MetadataLoadResult.NoBuiltInLibrary;
            if (AssemblyImage.BuildIdOf(builtIn) != read.BuildId) return MetadataLoadResult.InconsistentWithBuiltIn;
        }
        Metadata[name] = read;
        return MetadataLoadResult.Ok;
    }

    /// <summary>
    /// Loads the game-code module from bytes when its detached signature verifies against the
    /// base64 public key; a collectible module can be unloaded again by <see cref="Reset"/>.
    /// </summary>
    public static ModuleLoadResult LoadModule(byte[] module, byte[]? signature, string? publicKey, out Assembly? assembly, bool collectible = false)
    {
        assembly = null;
        var trust = ModuleSignature.Verify(module, signature, publicKey);
        if (trust != ModuleLoadResult.Loaded) return trust;
        var read = AssemblyImage.Read(module);
        if (read is null) return ModuleLoadResult.BadImage;
        if (Modules.Any(m => AssemblyName.ReferenceMatchesDefinition(m.Assembly.GetName(), read.Name)))
            return ModuleLoadResult.AlreadyLoaded;

        var context = new ModuleLoadContext("GameModule:" + read.Name.Name, collectible);
        try
        {
            using var stream = new MemoryStream(module, writable: false);
            assembly = context.LoadFromStream(stream);
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException)
        {
            Log.Error(LogPrefix + "module refused: " + e.Message);
            if (collectible) context.Unload();
            return ModuleLoadResult.LoadFailed;
        }
        Modules.Add(new LoadedModule(context, assembly));
        // Scenes, templates and bundles loaded from now on find the module's component types.
        ComponentTypes.AddAssembly(assembly);
        return ModuleLoadResult.Loaded;
    }

    /// <summary>
    /// Forgets every metadata image and module, unloading the collectible ones; for a fresh world
    /// in tests. A plain module stays in memory until the process ends.
    /// </summary>
    public static void Reset()
    {
        Metadata.Clear();
        foreach (var module in Modules)
        {
            ComponentTypes.RemoveAssembly(module.Assembly);
            if (module.Context.IsCollectible) module.Context.Unload();
        }
        Modules.Clear();
    }

    static Assembly? BuiltInLibrary(AssemblyName name)
    {
        foreach (var loaded in AssemblyLoadContext.Default.Assemblies)
            if (string.Equals(loaded.GetName().Name, name.Name, StringComparison.OrdinalIgnoreCase)) return loaded;
        try
        {
            return AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(name.Name!));
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }
}
