using Engine.App;
using Shell.Bridge;

namespace Shell.Sdk;

// What the service asks of the device: installed apps and the app-version check.
public sealed partial class SDKManager
{
    /// <summary>Whether the app with this package name (or, on iOS, deep link) is installed.</summary>
    public bool IsAppInstall(string appName) =>
        AppInfo.Platform == RuntimePlatform.IOS ? InterfaceManager.IsAppInstall(appName) : appInstallList.Contains(appName);

    /// <summary>Asks the host whether a newer app version exists; the answer reaches <paramref name="callback"/>.</summary>
    public void CheckVersion(Action<bool> callback)
    {
        OnUpgradeAction = callback;
        InterfaceManager.checkVersion();
    }

    /// <summary>The host's answer to the version check, as a named message: "true" when an upgrade is needed.</summary>
    public void OnNeedUpgradeVersion(string message)
    {
        var needed = !string.IsNullOrEmpty(message) && message == "true";
        OnUpgradeAction?.Invoke(needed);
    }
}
