/*
 * Counts the host frames a load through the asset manager takes, beside a plain read of the same
 * three bundles. Setup writes a main bundle, its two dependencies and a manifest linking them
 * under a fresh temporary root, then starts a host on that folder. Both benchmarks only read those
 * files. ManagerLoad steps the host itself, because nothing else here drives its frames.
 */
using Benchmarks.Shared;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Hosting;
using Shell.Assets;

namespace Benchmarks.Assets;

/// <summary>
/// <c>AssetBundleManager.LoadAsset</c> of a 20 MB bundle with two dependencies, counted from the
/// call to the answer in frames of a headless host, against reading the same three files and
/// creating their bundles directly. The folder's manifest is loaded in the first run and kept.
/// </summary>
[MemoryDiagnoser]
public class BundleManagerLoadBenchmark
{
    const string Address = "game/game_main.pak3d";
    static readonly string[] Files = ["game/game_main.pak3d", "game/game_art.pak3d", "game/game_sound.pak3d"];

    string _root = "";
    HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "bench-abm-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(_root, "data");
        // 40 + 5 + 5 makes 50 pictures. The seeds run 0 to 39, 100 to 104 and 200 to 204, so no
        // two pictures share one.
        WriteBundle(data, "game_main.pak3d", 40, 0, "game_art.pak3d", "game_sound.pak3d");
        WriteBundle(data, "game_art.pak3d", 5, 100);
        WriteBundle(data, "game_sound.pak3d", 5, 200);
        // Manifest entries use bare file names, while Address and Files carry the "game/" folder
        // in front.
        var manifest = new ManifestRecord(new Dictionary<string, string[]> { ["game_main.pak3d"] = ["game_art.pak3d", "game_sound.pak3d"] });
        // File.WriteAllBytes creates no folders, so this has to come after the WriteBundle calls,
        // which put their files in the same folder.
        File.WriteAllBytes(Path.Combine(data, "game", "game"), BundleWriter.ManifestBundle("game", manifest));
        _host = new HeadlessHost(new HostOptions { DataPath = data, PackagePath = Path.Combine(_root, "package"), CachePath = Path.Combine(_root, "cache") });
        AssetBundleManager.Instance.debug = false;
        global::Engine.App.Log.WriteToConsole = false;
        var total = Files.Sum(f => new FileInfo(Path.Combine(data, f)).Length);
        // This call to ManagerLoad needs _host, and it is also the untimed first run that brings
        // the manifest in.
        Console.WriteLine($"// three bundles, {total / 1e6:F1} MB; LoadAsset answered after {ManagerLoad()} frames");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "read the three files and create their bundles")]
    public int DirectLoad()
    {
        var count = 0;
        foreach (var file in Files)
        {
            var bundle = ContentBundle.FromBytes(File.ReadAllBytes(Path.Combine(_root, "data", file)))!;
            count += bundle.Assets.Count;
            // Unloads inside the loop, so the three bundles are not all held at once.
            bundle.Unload(true);
        }
        return count;
    }

    /// <summary>Frames from the call to the answer.</summary>
    [Benchmark(Description = "AssetBundleManager.LoadAsset with dependencies")]
    public int ManagerLoad()
    {
        var manager = AssetBundleManager.Instance;
        // Clears the manager first, so that a bundle left from the previous call does not shorten
        // the count.
        manager.DisposeAll();
        ContentBundle? loaded = null;
        manager.LoadAsset(Address, b => loaded = b, null);
        var frames = 0;
        // Ends once the callback has handed over a bundle; an answer given inside LoadAsset itself
        // would count as 0 frames.
        while (loaded is null)
        {
            _host!.Step();
            frames++;
        }
        return frames;
    }

    static void WriteBundle(string data, string name, int pictures, int seed, params string[] dependencies)
    {
        var writer = new BundleWriter(name);
        foreach (var dependency in dependencies) writer.AddDependency(dependency);
        for (var i = 0; i < pictures; i++) writer.AddTexture("picture" + i, BenchPictures.Png(368, seed + i));
        writer.WriteTo(Path.Combine(data, "game", name));
    }
}
