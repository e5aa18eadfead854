namespace Shell.Download;

/// <summary>
/// The shared record of a group of queued files: counts them down and calls the group's callbacks,
/// reporting at most one failure.
/// </summary>
internal sealed class LoadGroup<TAsset>(TAsset[] assets, Action<TAsset[]>? onLoaded, Action<TAsset[]>? onLoadFailed, Action<TAsset[], float>? onProgress)
    where TAsset : FileAsset<TAsset>
{
    int _count = assets.Length;
    Action<TAsset[]>? _onLoadFailed = onLoadFailed;

    /// <summary>Gives every asset the group's steps, in array order.</summary>
    public void Attach()
    {
        foreach (var asset in assets)
        {
            asset.onComplete = OneDone;
            asset.onError = OneFailed;
        }
    }

    void OneDone(TAsset _)
    {
        _count--;
        onProgress?.Invoke(assets, 1f - (float)_count / assets.Length);
        if (_count == 0) onLoaded?.Invoke(assets);
    }

    void OneFailed()
    {
        _count--;
        var failed = _onLoadFailed;
        _onLoadFailed = null;
        failed?.Invoke(assets);
    }
}
