using Engine.App;

namespace ContentBuilder.GameModule;

/// <summary>
/// Compiled game-code modules kept for later builds on the same machine, by the digest of what
/// their bytes follow from: a new output folder with unchanged module sources needs no compile.
/// </summary>
internal static class CompiledModules
{
    // Each rebuild of the builder or the module keys a new image; older ones are left for other checkouts, up to this many.
    const int KeptImages = 8;

    /// <summary>The module's bytes, from <paramref name="cacheFolder"/> when it holds them (null: always compiled).</summary>
    public static byte[] CompileOrReuse(string projectFolder, string? cacheFolder)
    {
        if (cacheFolder is null) return ModuleCompiler.Compile(projectFolder);
        var kept = Path.Combine(cacheFolder, ModuleCompiler.InputDigest(projectFolder) + ".dll");
        if (File.Exists(kept))
        {
            // Marked as used, so the images that go first are the ones no build asked for longest.
            File.SetLastWriteTimeUtc(kept, DateTime.UtcNow);
            return File.ReadAllBytes(kept);
        }
        var image = ModuleCompiler.Compile(projectFolder);
        try
        {
            AtomicFile.WriteBytes(kept, image);
            RemoveOldest(cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another build keeping the same module at once, or a cache that cannot be written: the next build compiles.
        }
        return image;
    }

    static void RemoveOldest(string cacheFolder)
    {
        var images = new DirectoryInfo(cacheFolder).GetFiles("*.dll").OrderByDescending(f => f.LastWriteTimeUtc);
        foreach (var old in images.Skip(KeptImages)) old.Delete();
    }
}
