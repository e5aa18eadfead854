using System.Runtime.InteropServices;

namespace ContentBuilder;

/// <summary>A second name for an existing file (link(2)); the build's outputs share bytes this way.</summary>
internal static class HardLink
{
    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    static extern int Link(string existing, string newName);

    /// <summary>True when <paramref name="newName"/> now names <paramref name="existing"/>; false where links are not to be had.</summary>
    public static bool TryCreate(string existing, string newName)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            return Link(existing, newName) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
