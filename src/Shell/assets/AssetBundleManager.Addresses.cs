using Engine.App;

namespace Shell.Assets;

public sealed partial class AssetBundleManager
{
    /// <summary>The folder's manifest bundle for a bundle address: "a/b/c.pak3d" gives "a/b/b".</summary>
    internal static string GetManifestUrlByBundleUrl(string bundleUrl)
    {
        var address = bundleUrl.Replace("//", "/");
        var firstSlash = address.IndexOf('/');
        if (firstSlash <= 0) return "StreamingAssets";
        var parts = address.Split('/');
        return string.Join("/", parts[..^1]) + "/" + parts[^2];
    }

    /// <summary>The bundle's file in the data directory, else in the package directory, else none.</summary>
    string? GetFileRealUrl(string address)
    {
        var data = AppInfo.DataPath + "/" + address;
        if (File.Exists(data)) return data;
        var package = AppInfo.PackagePath + "/" + address;
        if (File.Exists(package)) return package;
        DebugWarning(LogPrefix + "文件不存在:" + address);
        return null;
    }

    /// <summary>The folder part and the file name of an address.</summary>
    static (string Folder, string File) SplitAddress(string address)
    {
        var slash = address.LastIndexOf('/');
        return slash < 0 ? ("", address) : (address[..slash], address[(slash + 1)..]);
    }

    static string InFolder(string folder, string name) => folder.Length == 0 ? name : folder + "/" + name;
}
