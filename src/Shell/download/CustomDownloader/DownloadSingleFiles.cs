using Engine.Core;
using Shell.Download;

namespace CustomDownloader;

/// <summary>
/// The content update's download queue: fetches many small files one request each and writes each
/// to its path, at most ten at once, starting at most one per frame.
/// </summary>
[ServiceObjectName("[DownloadManager]")]
public sealed class DownloadSingleFiles : FileDownloadQueue<DownloadSingleFiles, DownloadSingleFiles.Asset, Item>
{
    /// <summary>One queued file download.</summary>
    public sealed class Asset(string webUrl, string localFile) : FileAsset<Asset>(webUrl, localFile);

    /// <summary>Queues the files in array order with group callbacks (progress, all done, the first failure); any may be null.</summary>
    public void LoadGroup(Asset[] assetGroup, Action<Asset[]>? onLoaded, Action<Asset[]>? onLoadFailed, Action<Asset[], float>? onProgress) =>
        QueueGroup(assetGroup, onLoaded, onLoadFailed, onProgress);
}
