using Engine.App;
using Engine.Content;
using Engine.Rendering;
using Engine.Tasks;

namespace Engine.Resources;

/// <summary>
/// A resource loading off the main thread: the file is read and decoded on the thread pool, and
/// the asset is handed over when the request is polled on the main thread. Templates and
/// materials are built at that point, since they make scene objects.
/// </summary>
public sealed class ResourceRequest : FrameAwaitable
{
    readonly string _path;
    readonly BundleAssetKind _kind;
    readonly Task<(ResourceFile File, byte[] Bytes, LoadedResource? Decoded)?>? _work;
    object? _asset;

    internal ResourceRequest(string path, BundleAssetKind kind, bool decodePixels = false)
    {
        _path = path;
        _kind = kind;
        var file = EngineResources.Find(path, kind);
        if (file is null || EngineResources.TryGetLoaded(file, kind, out _asset))
        {
            IsDone = true;
            return;
        }
        var onMainThreadOnly = kind is BundleAssetKind.Template or BundleAssetKind.Material;
        _work = Task.Run(() =>
        {
            var bytes = file.Read();
            var decoded = onMainThreadOnly ? null : EngineResources.Decode(file, kind, bytes);
            if (decodePixels && decoded is not null)
                foreach (var made in decoded.Made) (made as Texture)?.DecodePixels();
            return ((ResourceFile, byte[], LoadedResource?)?)(file, bytes, decoded);
        });
    }

    /// <summary>True once the asset (or its absence) is known.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The loaded asset once done; null when there is no such resource or it did not decode.</summary>
    public object? Asset
    {
        get
        {
            TryFinish();
            return _asset;
        }
    }

    /// <summary>Waits for the worker, on the main thread, and hands over the asset (null as for <see cref="Asset"/>).</summary>
    public object? WaitForAsset()
    {
        try { _work?.Wait(); }
        catch (AggregateException) { }
        return Asset;
    }

    public float Progress => IsDone ? 1f : 0f;

    public override bool keepWaiting => !TryFinish();

    bool TryFinish()
    {
        if (IsDone) return true;
        if (_work is null || !_work.IsCompleted) return false;
        IsDone = true;
        if (_work.IsFaulted)
        {
            Log.Error($"EngineResources: '{_path}' could not be read: {_work.Exception?.InnerException?.Message}");
            return true;
        }
        if (_work.Result is not { } result) return true;
        var decoded = result.Decoded ?? EngineResources.Decode(result.File, _kind, result.Bytes);
        if (decoded is not null) _asset = EngineResources.Keep(result.File, _kind, decoded);
        return true;
    }
}
