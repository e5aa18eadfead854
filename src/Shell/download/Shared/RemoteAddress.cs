using System.Net;
using System.Net.Sockets;

namespace Shell.Download;

/// <summary>
/// Addresses that come from outside (server lists, the SDK document's media) and are fetched from
/// the network: only http and https, and never the link-local range, where cloud hosts answer with
/// their own metadata. The package directory is read through file and archive addresses by the
/// shell itself and never passes through here.
/// </summary>
public static class RemoteAddress
{
    /// <summary>Null when <paramref name="address"/> may be fetched, else why not.</summary>
    public static string? Refusal(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return "not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "not an http or https address";
        if (IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IsLinkLocal(ip)) return "a link-local address";
        return null;
    }

    static bool IsLinkLocal(IPAddress ip)
    {
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily == AddressFamily.InterNetworkV6) return ip.IsIPv6LinkLocal;
        var bytes = ip.GetAddressBytes();
        return bytes[0] == 169 && bytes[1] == 254;
    }
}
