namespace Shell.Update;

/// <summary>Free space of the disk a path lies on, checked before a package is fetched and before it is unpacked.</summary>
internal static class DiskSpace
{
    /// <summary>Free bytes for this process on the disk of a folder; tests replace it to play a nearly full disk.</summary>
    internal static Func<string, long> FreeBytes { get; set; } = Measure;

    // Unlimited when the system cannot tell: the writes themselves still fail cleanly on a full disk.
    static long Measure(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return long.MaxValue;
        }
    }
}
