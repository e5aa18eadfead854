using Platform.Host;

namespace Shell.Bridge;

/// <summary>Turns each platform operation into a call of a named method on the host activity.</summary>
public sealed class AndroidHelper
{
    static AndroidHelper? _instance;
    IHostObject? _androidJavaObj;

    /// <summary>The single helper.</summary>
    public static AndroidHelper getInstance() => _instance ??= new AndroidHelper();

    /// <summary>The host activity, looked up once and kept.</summary>
    public IHostObject getAndroidJavaObject() => _androidJavaObj ??= getObj();

    /// <summary>The host activity, looked up anew through the player class.</summary>
    public static IHostObject getObj() =>
        HostPlayer.FindClass(HostPlayer.ClassName).GetStatic("currentActivity") as IHostObject
        ?? throw new HostCallException("the player class has no current activity");

    /// <summary>Opens the store app named by the package at the address.</summary>
    public static void openApplicationMarket(string url, string marketPackage) => getObj().Call("openApplicationMarket", url, marketPackage);

    /// <summary>Whether an app with this package name is installed.</summary>
    public static bool IsAppInstall(string packageName)
    {
        foreach (var name in InstalledPackageNames())
            if (name == packageName) return true;
        return false;
    }

    /// <summary>Appends the package names of the installed apps, in the host's order.</summary>
    public static void GetAllAppInstall(List<string> list) => list.AddRange(InstalledPackageNames());

    public static void goNetworkSetting() => getObj().Call("goNetworkSetting");

    public static void goNotificationSetting() => getObj().Call("jumpToNoti");

    public static bool isNotificationEnable() => getObj().Call<bool>("getNoti");

    public static bool isTablet() => getObj().Call<bool>("isTablet");

    public static void popAlertDialog(string message) => getObj().Call("popAlertDialog", message);

    public static void goToAppStore(string marketPackage) => getObj().Call("goToAppStore", marketPackage);

    public static void openUrlInAPP(string url) => getObj().Call("openUrlInAPP", url);

    public static long GetFreeDiskSpace() => getObj().Call<long>("GetFreeDiskSpace");

    public static void CheckUpdate() => getObj().Call("checkUpdate");

    public static bool GetUpdateStatus() => getObj().Call<bool>("getUpdateStatus");

    public static void quitGame() => getObj().Call("quitGame");

    // Walks the host's list lazily, so IsAppInstall stops at the first match.
    static IEnumerable<string> InstalledPackageNames()
    {
        var list = getObj().Call<IHostObject>("getAllApp");
        var size = list.Call<int>("size");
        for (var i = 0; i < size; i++)
            yield return list.Call<IHostObject>("get", i).Get<string>("packageName");
    }
}
