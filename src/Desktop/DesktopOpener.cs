using System.Diagnostics;
using Engine.App;

namespace Desktop;

/// <summary>Hands web addresses to the desktop's own opener (xdg-open), when the machine has one.</summary>
public static class DesktopOpener
{
    /// <summary>The opener, or null when the desktop has none.</summary>
    public static Action<string>? Find()
    {
        var opener = FindOnPath("xdg-open");
        return opener is null ? null : address => Open(opener, address);
    }

    static void Open(string opener, string address)
    {
        // Only web addresses go out; store schemes have no handler on a desktop.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Info("Desktop: no opener for " + address);
            return;
        }
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try { Process.Start(start)?.Dispose(); }
        catch (System.ComponentModel.Win32Exception e) { Log.Warning($"Desktop: {opener} failed: {e.Message}"); }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
