using Engine.Web;
using Shell.Download;

namespace CustomDownloader;

/// <summary>One running transfer of the content update's download queue.</summary>
public sealed class Item : FileQueueItem<DownloadSingleFiles.Asset>
{
    protected override string LogPrefix => "DownloadSingleFiles>> ";

    protected override QueuedTransfer StartTransfer(string url, ConnectionGate? gate, Func<byte[], string?> save) => new SimpleDownload(url, gate, save);
}
