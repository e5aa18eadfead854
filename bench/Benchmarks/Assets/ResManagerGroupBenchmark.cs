/*
 * Compares loading a group of sprites through the resource manager with decoding the same PNG
 * files in a plain loop. Setup writes the pictures into the host's data folder, starts the host
 * and applies the concurrency limit to the shared manager. LoadGroup then steps the host until the
 * manager's callback sets a flag, and returns the number of frames that took.
 */
using Benchmarks.Shared;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Rendering;
using Shell.Assets;

namespace Benchmarks.Assets;

/// <summary>
/// <c>ResManager.LoadGroup</c> of 200 PNG sprites from the data directory, stepping a headless
/// host until the group is done, against reading and decoding the same files directly into sprites.
/// </summary>
[MemoryDiagnoser]
public class ResManagerGroupBenchmark
{
    const int Count = 200;
    string _root = "";
    string[] _paths = [];
    HeadlessHost? _host;

    /// <summary>The manager's concurrency limit: its default and its largest.</summary>
    [Params(5, 20)]
    public int MaxLoadingCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "bench-res-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(data, "sprites"));
        // Full paths, for DecodeDirectly; LoadGroup builds its own names relative to the data
        // folder, so the "sprites/s{i}.png" pattern must stay the same in both places.
        _paths = new string[Count];
        for (var i = 0; i < Count; i++)
        {
            _paths[i] = Path.Combine(data, "sprites", $"s{i}.png");
            File.WriteAllBytes(_paths[i], BenchPictures.Png(128, i));
        }
        _host = new HeadlessHost(new HostOptions { DataPath = data, PackagePath = Path.Combine(_root, "package"), CachePath = Path.Combine(_root, "cache") });
        global::Engine.App.Log.WriteToConsole = false;
        ResManager.Instance.debug = false;
        // The limit sits on the shared instance, so it has to be set before the trial LoadGroup
        // call below, whose printed frame count is given for this limit.
        ResManager.Instance.maxLoadingCount = MaxLoadingCount;
        Console.WriteLine($"// {Count} PNGs, {_paths.Sum(p => new FileInfo(p).Length) / 1e6:F1} MB; the group took {LoadGroup()} frames at {MaxLoadingCount} loads at once");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "decode the PNG files into sprites directly")]
    public int DecodeDirectly()
    {
        var pixels = 0;
        foreach (var path in _paths)
        {
            var texture = Texture.FromEncoded(File.ReadAllBytes(path))!;
            var sprite = Sprite.Create(texture, new global::Engine.Core.RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, 1, SpriteMeshType.FullRect);
            // Each sprite covers its whole 128 by 128 texture, so the sum is 200 * 16,384 =
            // 3,276,800. Returning it keeps the decoded results in use.
            pixels += (int)(sprite.Rect.Width * sprite.Rect.Height);
            // The sprite goes before the texture it was made from, and both go before the next
            // file is read.
            sprite.Release();
            texture.Release();
        }
        return pixels;
    }

    /// <summary>Frames until the group is done.</summary>
    [Benchmark(Description = "ResManager.LoadGroup from the data directory")]
    public int LoadGroup()
    {
        var manager = ResManager.Instance;
        // Empties the manager, so that sprites from the previous run are not there to answer this
        // one.
        manager.DisposeAll(true);
        var group = new ResManager.Asset[Count];
        for (var i = 0; i < Count; i++) group[i] = new ResManager.Asset($"sprites/s{i}.png", AssetType.Sprite, AssetPath.PersistentData, false);
        var done = false;
        // The callback's argument is ignored: the flag says that the group has finished, and
        // nothing about single assets.
        manager.LoadGroup(group, _ => done = true, null);
        var frames = 0;
        while (!done)
        {
            _host!.Step();
            frames++;
        }
        return frames;
    }
}
