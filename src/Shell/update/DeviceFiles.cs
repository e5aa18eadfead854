using Engine.App;

namespace Shell.Update;

/// <summary>File operations of the content update on the data directory.</summary>
internal static class DeviceFiles
{
    /// <summary>Writes a text file (a version file) so that a crash leaves the old or the new one, never a torn file.</summary>
    public static void WriteAtomic(string path, string text) => AtomicFile.WriteText(path, text);

    public static void DeleteIfExists(string path) => FileOperations.Delete(path);
}
