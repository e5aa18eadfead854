using System.Diagnostics;

namespace Faults.Tests;

/// <summary>
/// A small tmpfs mounted over a folder (root only), for a data directory that is full or
/// read-only. Unmounted on dispose.
/// </summary>
public sealed class Tmpfs : IDisposable
{
    readonly string _folder;
    bool _mounted;

    Tmpfs(string folder) => _folder = folder;

    /// <summary>Mounts a tmpfs of <paramref name="bytes"/> over <paramref name="folder"/>; null with the reason when the system refuses.</summary>
    public static Tmpfs? Mount(string folder, long bytes, out string? refused)
    {
        Directory.CreateDirectory(folder);
        var mount = new Tmpfs(folder);
        refused = Run("mount", "-t", "tmpfs", "-o", "size=" + bytes, "tmpfs", folder);
        if (refused is not null) return null;
        mount._mounted = true;
        return mount;
    }

    /// <summary>Makes the mount read-only; the reason when that is refused.</summary>
    public string? MakeReadOnly() => Run("mount", "-o", "remount,ro", _folder);

    /// <summary>Fills the mount with a file until the disk refuses another byte.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(_folder, "filler.bin"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[64 * 1024];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // A last short block may still fit.
        }
        try
        {
            while (true) filler.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs a command; null when it succeeded, otherwise what it said.</summary>
    static string? Run(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in arguments) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{program} {string.Join(' ', arguments)} refused: {errors.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return program + " cannot run: " + e.Message;
        }
    }

    public void Dispose()
    {
        if (!_mounted) return;
        _mounted = false;
        Run("umount", "-l", _folder);
    }
}
