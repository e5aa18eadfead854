using Engine.App;

using Shell.Store;

namespace Shell.Bridge;

/// <summary>
/// The one place where the shell and the game code ask the operating system for something. On a
/// phone (Android or iOS) each operation goes to the host activity; elsewhere it answers a fixed default.
/// </summary>
public static class InterfaceManager
{
    const string GooglePlay = "com.android.vending";

    static bool OnDevice => AppInfo.IsMobile;

    /// <summary>Opens a store page (a "market://details?id=" link or a configured store link).</summary>
    public static void openApplicationMarket(string url)
    {
        Log.Info("openApplicationMarket:" + url);
        if (OnDevice) AndroidHelper.openApplicationMarket(url, GooglePlay);
    }

    /// <summary>Whether the device counts as a tablet; true off the device.</summary>
    public static bool isTablet() => !OnDevice || AndroidHelper.isTablet();

    /// <summary>Whether the app runs in the China region: false unless the deployment's region is "cn".</summary>
    public static bool isInCN() => DeploymentSettings.Current.Region == "cn";

    /// <summary>Asks for a store rating; does nothing in this system.</summary>
    public static void autoRateUs() { }

    /// <summary>The store the app comes from: "gp" on the device, "" elsewhere.</summary>
    public static string getAppStoreName() => OnDevice ? "gp" : "";

    /// <summary>Shows the text in a modal alert.</summary>
    public static void popAlertDialog(string message)
    {
        if (OnDevice) AndroidHelper.popAlertDialog(message);
    }

    public static void switchNotificationStatus(bool enabled) { }

    public static void registerNotification() { }

    /// <summary>Opens the app's notification settings.</summary>
    public static void goToNotificationSettings()
    {
        if (OnDevice) AndroidHelper.goNotificationSetting();
    }

    /// <summary>Whether the system lets the app post notifications; false off the device.</summary>
    public static bool isSysNotificationEnabled() => OnDevice && AndroidHelper.isNotificationEnable();

    public static bool isUserNotificationEnabled() => true;

    /// <summary>Appends the package names of the installed apps.</summary>
    public static void GetAllAppInstall(List<string> list)
    {
        if (OnDevice) AndroidHelper.GetAllAppInstall(list);
    }

    /// <summary>Whether the app with this package name is installed; false off the device.</summary>
    public static bool IsAppInstall(string packagename) => OnDevice && AndroidHelper.IsAppInstall(packagename);

    /// <summary>Opens this app's own store page.</summary>
    public static void goToAppStore()
    {
        if (OnDevice) AndroidHelper.goToAppStore(GooglePlay);
    }

    /// <summary>Opens the system's network settings.</summary>
    public static void goNetworkSetting()
    {
        if (OnDevice) AndroidHelper.goNetworkSetting();
    }

    /// <summary>Shows a web page inside the app.</summary>
    public static void openUrlInAPP(string url)
    {
        if (OnDevice) AndroidHelper.openUrlInAPP(url);
    }

    /// <summary>Free storage for the app's data in megabytes; 100 off the device.</summary>
    public static long GetFreeDiskSpace() => OnDevice ? AndroidHelper.GetFreeDiskSpace() : 100;

    /// <summary>Starts the host's check for a newer app version; it answers "SDKManager" with "OnNeedUpgradeVersion".</summary>
    public static void checkVersion()
    {
        if (OnDevice) AndroidHelper.CheckUpdate();
    }

    /// <summary>The host's update-status flag; false off the device.</summary>
    public static bool getUpdateStatus() => OnDevice && AndroidHelper.GetUpdateStatus();

    public static void showAppOverlay(string url) { }

    public static void showAppClip(string url) { }

    public static void closeAppClip() { }

    public static bool isPopAtt() => false;

    /// <summary>True unless the engine reports the internet as not reachable.</summary>
    public static bool netAvailable => AppInfo.Reachability != NetworkReachability.NotReachable;

    /// <summary>Ends the app, on every platform.</summary>
    public static void QuitGame() => AndroidHelper.quitGame();
}
