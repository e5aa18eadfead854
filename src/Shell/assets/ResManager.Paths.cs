using Engine.App;

namespace Shell.Assets;

public sealed partial class ResManager
{
    const string ReversedSuffix = ".txt";
    const string FileScheme = "file://";

    /// <summary>The package directory followed by "/".</summary>
    public static string streamingAssetPath => PathUtil.StreamingAssetPath;

    /// <summary>"file://" + the data directory + "/".</summary>
    public static string persistentDataPath => PathUtil.PersistentDataPath;

    /// <summary>"file://" + the cache directory + "/".</summary>
    public static string temporaryCachePath => PathUtil.TemporaryCachePath;

    /// <summary>The location prefixes, worked out from the directories of the current run.</summary>
    static class PathUtil
    {
        public static string StreamingAssetPath => AppInfo.PackagePath + "/";
        public static string PersistentDataPath => FileScheme + AppInfo.DataPath + "/";
        public static string TemporaryCachePath => FileScheme + AppInfo.CachePath + "/";
    }

    /// <summary>
    /// The prefix put before an asset's address. A file in the data directory, plain or reversed,
    /// wins over every location.
    /// </summary>
    internal string GetPath(Asset asset)
    {
        var sp = asset.useSearchPath ? searchPath : "";
        if (InDataDirectory(sp + asset.url)) return persistentDataPath + sp;
        return asset.path switch
        {
            AssetPath.PersistentData => persistentDataPath + sp,
            AssetPath.TemporaryCache => temporaryCachePath,
            _ => streamingAssetPath + sp,
        };
    }

    static bool InDataDirectory(string relative)
    {
        var file = AppInfo.DataPath + "/" + relative;
        return File.Exists(file) || File.Exists(file + ReversedSuffix);
    }

    /// <summary>All bytes of a file address ("file://" removed); none when missing or unreadable.</summary>
    internal static byte[]? ReadFileBytes(string url)
    {
        var path = url.Replace(FileScheme, "");
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Reverses the array in place and returns it: the reversed ".txt" image variant back to the image.</summary>
    public static byte[] ReverseBytes(byte[] bytes)
    {
        Array.Reverse(bytes);
        return bytes;
    }

    /// <summary>One of the two files an asset may be stored as, and whether its bytes are reversed.</summary>
    internal readonly record struct Variant(string Address, bool Reversed);

    /// <summary>
    /// The two variants in the order they are tried. Only images are ever reversed; an atlas
    /// description is first read under its own address.
    /// </summary>
    internal (Variant First, Variant Second) Variants(string address, AssetType type)
    {
        var image = type is AssetType.Sprite or AssetType.Texture2D;
        var plain = new Variant(address, false);
        var suffixed = new Variant(address + ReversedSuffix, image);
        if (type == AssetType.Sprites) return (plain, priorityLoadEncrypted ? plain : suffixed);
        return priorityLoadEncrypted ? (suffixed, plain) : (plain, suffixed);
    }
}
