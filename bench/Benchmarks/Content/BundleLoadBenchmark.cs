/*
 * Times two ways to get the same 50 textures: from one bundle file, and from separate PNG files.
 * Setup encodes each picture once and puts the same bytes into its own file and into the bundle,
 * so both sides work from equal data. Both benchmarks read their files anew on every call and
 * return a pixel total.
 */
using Benchmarks.Shared;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Rendering;

namespace Benchmarks.Content;

/// <summary>
/// Loading 50 PNG textures (about 20 MB) from one content bundle file, against reading and
/// decoding the same PNG files one by one. Both sides read from files in the page cache.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmark
{
    const int Count = 50;
    string _folder = "";
    string _bundlePath = "";
    string[] _pngPaths = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "bench-bundle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var writer = new BundleWriter("textures.pak3d");
        _pngPaths = new string[Count];
        long total = 0;
        for (var i = 0; i < Count; i++)
        {
            var png = BenchPictures.Png(368, i);
            total += png.Length;
            _pngPaths[i] = Path.Combine(_folder, $"picture{i}.png");
            File.WriteAllBytes(_pngPaths[i], png);
            // The name in the bundle has no extension; LoadBundle asks for exactly this name, so
            // change both together.
            writer.AddTexture($"picture{i}", png);
        }
        _bundlePath = Path.Combine(_folder, "textures.pak3d");
        writer.WriteTo(_bundlePath);
        Console.WriteLine($"// {Count} PNGs, {total / 1e6:F1} MB; bundle {new FileInfo(_bundlePath).Length / 1e6:F1} MB");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true, Description = "decode the PNG files directly")]
    public int DecodePngFiles()
    {
        var pixels = 0;
        foreach (var path in _pngPaths)
        {
            var texture = Texture.FromEncoded(File.ReadAllBytes(path))!;
            // Both methods should reach the same total, 50 * 368 * 368 = 6,771,200, which fits
            // easily in an int.
            pixels += texture.Width * texture.Height;
            texture.Release();
        }
        return pixels;
    }

    [Benchmark(Description = "load the bundle file and its 50 textures")]
    public int LoadBundle()
    {
        var bundle = ContentBundle.FromBytes(File.ReadAllBytes(_bundlePath))!;
        var pixels = 0;
        for (var i = 0; i < Count; i++)
        {
            var texture = bundle.LoadAsset<Texture>($"picture{i}")!;
            pixels += texture.Width * texture.Height;
        }
        // The loop above releases no texture itself; passing true lets the bundle take its loaded
        // textures with it, so they do not pile up from call to call.
        bundle.Unload(unloadAllLoadedObjects: true);
        return pixels;
    }
}
