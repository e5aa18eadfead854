using System.Net;
using System.Net.Sockets;
using ContentServer;
using FaultServer;

namespace Faults.Tests;

/// <summary>The server of one row over its own tree, with the row's fault; or an address where nothing listens.</summary>
public sealed class RowServer : IDisposable
{
    readonly FaultServerHost? _wire;
    readonly ContentServerHost? _content;
    readonly NginxServer? _nginx;
    readonly Socket? _refusing;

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
                // A port held bound without listening: connections are refused, and no server of
                // another row started meanwhile can take the port and answer in its place.
                _refusing = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                _refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                Address = $"http://127.0.0.1:{((IPEndPoint)_refusing.LocalEndPoint!).Port}/";
                break;
        }
    }

    public static RowServer Start(FaultRow row, RowFolders folders) => new(row, folders);

    public string Address { get; }

    /// <summary>
    /// Content requests the server took (0 where nothing listens). The program also asks its server
    /// for the SDK document and ads, and posts analytics batches to its collector: none of these is content.
    /// </summary>
    public int RequestCount =>
        (_wire?.Requests.Select(r => r.Path) ?? _content?.Requests.Select(r => r.Path) ?? _nginx?.AccessLog().Select(l => l.Split(' ')[1]) ?? [])
        .Count(IsContent);

    static bool IsContent(string path) =>
        !path.StartsWith(EventCollector.Path, StringComparison.Ordinal)
        && !path.StartsWith("/sdk/", StringComparison.Ordinal) && !path.StartsWith("/ads/", StringComparison.Ordinal);

    public void Dispose()
    {
        _wire?.Dispose();
        _content?.Dispose();
        _nginx?.Dispose();
        _refusing?.Dispose();
    }
}
