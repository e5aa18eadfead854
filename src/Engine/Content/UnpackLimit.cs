namespace Engine.Content;

/// <summary>
/// What an archive may honestly unpack to. Entry sizes are written by whoever made the archive, so a
/// size past this is a lie or a bomb, refused before anything is allocated or written.
/// </summary>
public static class UnpackLimit
{
    /// <summary>Unpacked bytes allowed per byte of archive; content (pictures, sound, bundles) packs far less tightly.</summary>
    public const long MaxExpansion = 100;

    /// <summary>Small archives may always unpack to this much, whatever their ratio.</summary>
    public const long Floor = 64L << 20;

    /// <summary>The most that an archive of <paramref name="archiveBytes"/> bytes may unpack to.</summary>
    public static long For(long archiveBytes) => Math.Max(archiveBytes * MaxExpansion, Floor);
}
