using Engine.App;

namespace Platform.Host;

/// <summary>
/// The host activity on a desktop: answers the activity's named methods the way a phone would,
/// with alerts and toasts drawn in the window, store and web pages handed to the desktop's opener,
/// the installed-app list from "installed_apps.json" and the real free space of the data directory.
/// </summary>
public sealed class DesktopHostActivity(DesktopHostOptions options) : IHostObject
{
    const string LogPrefix = "HostActivity: ";

    readonly VersionCheck _versionCheck = new(options.VersionCheckUrl);

    public DesktopHostOptions Options { get; } = options;

    public object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "openApplicationMarket":
                Open("store", args.Text(1), args.Text(0));
                return null;
            case "goToAppStore":
                Open("store", args.Text(0), "market://details?id=" + AppInfo.Identifier);
                return null;
            case "openUrlInAPP":
                Open("web", "page", args.Text(0));
                return null;
            case "getAllApp":
                return InstalledApps.Read(Path.Combine(AppInfo.DataPath, InstalledApps.FileName));
            case "isTablet":
                return Options.IsTablet;
            case "getNoti":
                return Options.NotificationsEnabled;
            case "GetFreeDiskSpace":
                return FreeMegabytes();
            case "popAlertDialog":
                AlertDialogs.Show(args.Text(0));
                return null;
            case "checkUpdate":
                _versionCheck.Start();
                return null;
            case "getUpdateStatus":
                return _versionCheck.UpgradeNeeded;
            case "goNetworkSetting":
            case "jumpToNoti":
                Log.Info(LogPrefix + method + ": the desktop has no settings screen");
                return null;
            case "quitGame":
                AppInfo.Quit();
                return null;
            case "getApplicationContext":
                return this;
            case "runOnUiThread":
                // The desktop's interface thread is the main thread.
                (args.Length > 0 && args[0] is Action action ? action : throw new HostCallException("runOnUiThread needs an action"))();
                return null;
            default:
                throw new HostCallException("no method '" + method + "' on the host activity");
        }
    }

    /// <summary>A store or web page leaves the app, so it waits for the parental gate when that is on.</summary>
    void Open(string way, string detail, string address) => ParentalGate.Ask(() =>
    {
        Log.Info(LogPrefix + "open " + way + " " + detail + ": " + address);
        Options.OpenAddress?.Invoke(address);
    }, way: way);

    static long FreeMegabytes()
    {
        var directory = Path.GetFullPath(AppInfo.DataPath);
        Directory.CreateDirectory(directory);
        return new DriveInfo(directory).AvailableFreeSpace / (1024 * 1024);
    }
}
