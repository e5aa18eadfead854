using System.Collections;
using Engine.App;
using Engine.Core;

namespace Shell.Download;

/// <summary>
/// One running transfer of a download queue, on its own scene object "Item": fetches the asset's
/// file into memory and writes it to the asset's path, then calls the asset back.
/// </summary>
public abstract class FileQueueItem<TAsset> : Behaviour where TAsset : FileAsset<TAsset>
{
    TAsset? _asset;
    QueuedTransfer? _transfer;
    bool _isComplete;

    /// <summary>The asset being fetched; null once stopped.</summary>
    public TAsset? asset => _asset;

    /// <summary>True only after a successful finish.</summary>
    public bool isComplete => _isComplete;

    /// <summary>Seconds without a received byte before the transfer fails.</summary>
    internal float StallSeconds { get; set; } = FileDownloadRequest.DefaultStallSeconds;

    /// <summary>The queue's log prefix, such as "DownloadSingleFiles>> ".</summary>
    protected abstract string LogPrefix { get; }

    /// <summary>Starts the family's buffered transfer of <paramref name="url"/>.</summary>
    protected abstract QueuedTransfer StartTransfer(string url);

    /// <summary>Starts fetching <paramref name="asset"/>.</summary>
    public void StartDownload(TAsset asset)
    {
        _asset = asset;
        _isComplete = false;
        Log.Info(LogPrefix + "start load:" + asset.LocalFile);
        StartTask(AsycDownload());
    }

    /// <summary>Stops the transfer and forgets the asset; no callback is made.</summary>
    public void StopDownload()
    {
        StopAllTasks();
        _transfer?.Dispose();
        _transfer = null;
        _asset = null;
    }

    protected override void OnDestroyed() => StopDownload();

    IEnumerator AsycDownload()
    {
        var asset = _asset!;
        _transfer = StartTransfer(asset.WebUrl);
        _transfer.StallSeconds = StallSeconds;
        yield return _transfer;
        var failure = _transfer.isError ? _transfer.Failure ?? "transfer failed" : Save(asset, _transfer.Body);
        if (failure is not null)
        {
            Log.Error(LogPrefix + "error:" + asset.LocalFile + " (" + failure + ")");
            CallerCallback.Run(asset.onError, LogPrefix, "onError of " + asset.LocalFile);
            yield break;
        }
        // A callback that throws must not keep the slot: the item completes and the next file starts.
        CallerCallback.Run(asset.onComplete, asset, LogPrefix, "onComplete of " + asset.LocalFile);
        Log.Info(LogPrefix + "success:" + asset.LocalFile);
        _isComplete = true;
    }

    /// <summary>Writes the body unless a file is already there (which still counts); why it could not be written, or null.</summary>
    static string? Save(TAsset asset, byte[]? data)
    {
        var localFile = asset.LocalFile;
        try
        {
            var directory = Path.GetDirectoryName(localFile);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            if (File.Exists(localFile)) return null;
            if (data is null) return "no body";
            StagedFile.Write(localFile, data, flush: !asset.FlushedByCaller);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "not written: " + e.Message;
        }
    }
}
