using Engine.Content;
using Engine.Hosting;
using SQLiteExtension;

namespace Shell.Tests.Assets;

/// <summary>
/// A headless world with its own data, package and cache directories, and helpers to put bundle,
/// manifest and plain files into them.
/// </summary>
public sealed class AssetsHost : IDisposable
{
    readonly TestHost _test;

    public AssetsHost()
    {
        SQLite.ResetInstance();
        _test = new TestHost();
        Directory.CreateDirectory(PackagePath);
    }

    public HeadlessHost Host => _test.Host;
    public string DataPath => _test.DataPath;
    public string PackagePath => _test.PackagePath;
    public string CachePath => _test.CachePath;

    /// <summary>Writes a bundle file holding one text asset "id" with <paramref name="id"/> (the address by default).</summary>
    public string WriteBundle(string root, string address, string? id = null)
    {
        var path = Path.Combine(root, address);
        new BundleWriter(Path.GetFileName(address)).AddText("id", id ?? address).WriteTo(path);
        return path;
    }

    /// <summary>Writes the manifest bundle of a folder ("sub" gives "sub/sub") with each bundle's direct dependencies.</summary>
    public void WriteManifest(string root, string folder, Dictionary<string, string[]> dependencies)
    {
        var name = folder.Split('/')[^1];
        WriteFile(root, folder + "/" + name, BundleWriter.ManifestBundle(name, new ManifestRecord(dependencies)));
    }

    public string WriteFile(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Steps frames until the condition holds; fails the test when the bound runs out.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 2_000) => _test.StepUntil(done, maxFrames);

    public void Dispose()
    {
        _test.Dispose();
        ContentBundle.UnloadAll(true);
        SQLite.ResetInstance();
    }
}
