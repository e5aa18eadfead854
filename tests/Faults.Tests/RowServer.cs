using ContentServer;
using FaultServer;

namespace Faults.Tests;

/// <summary>The server of one row over its own tree, with the row's fault; or an address where nothing listens.</summary>
public sealed class RowServer : IDisposable
{
    readonly FaultServerHost? _wire;
    readonly ContentServerHost? _content;
    readonly NginxServer? _nginx;

    RowServer(FaultRow row, RowFolders folders)
    {
        switch (row.Server)
        {
            case ServedBy.WireFaults:
                _wire = FaultServerHost.ForFolder(folders.Tree);
                if (row.Wire is { } wire) _wire.SetFault(wire);
                Address = _wire.Start();
                break;
            case ServedBy.ContentHost:
                _content = new ContentServerHost(new ContentServerOptions { ControlEnabled = false });
                Address = _content.Start(folders.Tree);
                if (row.Rule is { } rule) _content.SetFault(rule);
                break;
            case ServedBy.Nginx:
                _nginx = new NginxServer(folders.Tree, row.NginxLocations.Replace("{tree}", folders.Tree, StringComparison.Ordinal));
                Address = _nginx.BaseAddress;
                break;
            default:
                // A port that was free a moment ago and has no listener now: connections are refused.
                Address = $"http://127.0.0.1:{NginxServer.FreePort()}/";
                break;
        }
    }

    public static RowServer Start(FaultRow row, RowFolders folders) => new(row, folders);

    public string Address { get; }

    /// <summary>
    /// Content requests the server took (0 where nothing listens); the analytics batches a job posts
    /// to the collector of the same server are not content requests.
    /// </summary>
    public int RequestCount =>
        (_wire?.Requests.Select(r => r.Path) ?? _content?.Requests.Select(r => r.Path) ?? _nginx?.AccessLog().Select(l => l.Split(' ')[1]) ?? [])
        .Count(path => !path.StartsWith(EventCollector.Path, StringComparison.Ordinal));

    public void Dispose()
    {
        _wire?.Dispose();
        _content?.Dispose();
        _nginx?.Dispose();
    }
}
