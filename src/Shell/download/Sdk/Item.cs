using Engine.Web;
using Shell.Download;

/// <summary>One running transfer of the game code's download queue.</summary>
public sealed class Item : FileQueueItem<DownloadOneFile.Asset>
{
    protected override string LogPrefix => "DownloadOneFile>> ";

    protected override QueuedTransfer StartTransfer(string url, ConnectionGate? gate, Func<byte[], string?> save) => new SimpleDownload(url, gate, save);
}
