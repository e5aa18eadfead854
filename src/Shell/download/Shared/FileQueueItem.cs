using System.Collections;
using System.Security.Cryptography;
using Engine.App;
using Engine.Core;
using Engine.Web;

namespace Shell.Download;

/// <summary>
/// One running transfer of a download queue, on its own scene object "Item": fetches the asset's
/// file into memory and writes it to the asset's path where the bytes arrive, on the transfer's
/// worker, so the frame only records how it went and calls the asset back.
/// </summary>
public abstract class FileQueueItem<TAsset> : Behaviour where TAsset : FileAsset<TAsset>
{
    TAsset? _asset;
    ConnectionGate? _gate;
    QueuedTransfer? _transfer;
    bool _isComplete;

    /// <summary>The asset being fetched; null once stopped.</summary>
    public TAsset? asset => _asset;

    /// <summary>True only after a successful finish.</summary>
    public bool isComplete => _isComplete;

    /// <summary>True once the running transfer's answer is in, before a frame hands it over.</summary>
    internal bool TransferEnded => _transfer is { TransferEnded: true };

    /// <summary>Seconds without a received byte before the transfer fails.</summary>
    internal float StallSeconds { get; set; } = FileDownloadRequest.DefaultStallSeconds;

    /// <summary>The queue's log prefix, such as "DownloadSingleFiles>> ".</summary>
    protected abstract string LogPrefix { get; }

    /// <summary>
    /// Starts the family's buffered transfer of <paramref name="url"/>, through <paramref name="gate"/>
    /// when given; <paramref name="save"/> writes the whole body on the transfer's worker.
    /// </summary>
    protected abstract QueuedTransfer StartTransfer(string url, ConnectionGate? gate, Func<byte[], string?> save);

    /// <summary>Starts fetching <paramref name="asset"/>; with a <paramref name="gate"/> it connects once the gate has a place.</summary>
    public void StartDownload(TAsset asset, ConnectionGate? gate = null)
    {
        _asset = asset;
        _gate = gate;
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
        _transfer = StartTransfer(asset.WebUrl, _gate, data => Save(asset, data));
        _transfer.StallSeconds = StallSeconds;
        yield return _transfer;
        // A copy that could not be written failed the transfer with why.
        var failure = _transfer.isError ? _transfer.Failure ?? "transfer failed" : null;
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

    /// <summary>
    /// Writes the body unless a file is already there (which still counts); a caller's staged copy is
    /// always written, once, under its own name, and its digest taken from the bytes in memory.
    /// Why it could not be written, or null. Runs on the transfer's worker.
    /// </summary>
    static string? Save(TAsset asset, byte[] data)
    {
        var localFile = asset.LocalFile;
        try
        {
            var directory = Path.GetDirectoryName(localFile);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            if (asset.FlushedByCaller)
            {
                // NOTE: a copy left by a job cut short may hold part of the bytes: it is replaced, never kept.
                AtomicFile.WriteUnflushed(localFile, stream => stream.Write(data));
                asset.WrittenDigest = Convert.ToHexStringLower(MD5.HashData(data));
                return null;
            }
            if (File.Exists(localFile)) return null;
            StagedFile.Write(localFile, data);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "not written: " + e.Message;
        }
    }
}
