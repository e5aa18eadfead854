using ContentBuilder;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Edge;

/// <summary>
/// The builds the edge tests serve, made once: what ships with the app, a publish with a changed main
/// app and two large files that take seconds through a slowed edge, and a later publish of the same
/// puzzle version with other bytes (an operator who published again without a new version).
/// </summary>
public sealed class EdgeContent : IDisposable
{
    public const string Root = "android/test/1/";
    public const string BigMainFile = "mainapp/texts/backdrop.bin";
    public const int BigFileBytes = 6 * 1024 * 1024;

    readonly ContentTrees _trees = new();

    public EdgeContent()
    {
        var sources = _trees.CopyOfSample("src");
        Shipped = _trees.Build(sources, "shipped");
        File.WriteAllText(Path.Combine(sources, "apps", "mainapp", "bundles", "mainapp_main", "title.txt"), "Main page, published\n");
        WriteRandom(Path.Combine(sources, "apps", "mainapp", "files", "texts", "backdrop.bin"), BigFileBytes, seed: 1);
        WriteRandom(Path.Combine(sources, "apps", "puzzle", "files", "texts", "pictures.bin"), BigFileBytes, seed: 2);
        Published = _trees.Build(sources, "published");
        File.WriteAllText(Path.Combine(sources, "apps", "puzzle", "files", "texts", "republished.txt"), "A puzzle published again\n");
        Republished = _trees.Build(sources, "republished");
    }

    public string Shipped { get; }
    public string Published { get; }
    public string Republished { get; }

    /// <summary>A folder of the fixture's own, for one test's devices and server copies.</summary>
    public string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(_trees.Root, name + "-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    public static string ServerOf(string build) => ContentBuild.ServerFolder(build);

    public static string CacheHeadersOf(string build) => ContentBuild.EdgeCacheSnippet(build);

    static void WriteRandom(string path, int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose() => _trees.Dispose();
}
