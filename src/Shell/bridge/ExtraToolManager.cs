using Engine.App;
using Engine.Core;
using Platform.Host;
using Shell.Sdk;

namespace Shell.Bridge;

/// <summary>Network checks, the tablet check by screen size, toasts and the rate-us store page.</summary>
public sealed class ExtraToolManager : ServiceComponent<ExtraToolManager>
{
    // Tablet screens by exact size, in this orientation.
    static readonly (int Width, int Height)[] TabletScreens = [(1600, 2560), (1200, 1920), (1200, 2000)];

    public bool showQuit;
    internal readonly Dictionary<string, string> _localization = [];
    public IHostClass? playerClass;
    public IHostObject? activity;

    /// <summary>Makes sure the instance exists.</summary>
    public void Init() { }

    /// <summary>True unless the engine reports the internet as not reachable.</summary>
    public static bool netAvailable => AppInfo.Reachability != NetworkReachability.NotReachable;

    /// <summary>True when the connection goes through a local-area network (Wi-Fi or cable).</summary>
    public static bool isWifi => AppInfo.Reachability == NetworkReachability.ViaLocalAreaNetwork;

    /// <summary>Whether the screen has one of the known tablet sizes (on a device, only on Android).</summary>
    public static bool IsAndroidTablet()
    {
        var tabletScreen = TabletScreens.Contains((AppInfo.ScreenWidth, AppInfo.ScreenHeight));
        return AppInfo.Platform == RuntimePlatform.Editor ? tabletScreen : tabletScreen && AppInfo.Platform == RuntimePlatform.Android;
    }

    // A scene may bring this component on an object of its own; the service's object keeps one name wherever it came from.
    protected override void OnServiceCreate() => SceneObject.Name = ObjectName;

    protected override void OnFirstFrame()
    {
        playerClass = HostPlayer.FindClass(HostPlayer.ClassName);
        activity = playerClass.GetStatic("currentActivity") as IHostObject;
    }

    /// <summary>Shows the text as a short toast, twice in a row.</summary>
    public void ShowToast(string str)
    {
        AndroidProcessData.ToastShow(str, activity);
        AndroidProcessData.ToastStringShow(str, activity);
    }

    /// <summary>Opens the app's store page for rating.</summary>
    public void StartAutoRateUs()
    {
        AnalyticsManager.SendEvent("system_rate_us", null, false);
        AndroidProcessData.ToastShow("Success show rate us", activity);
        AndroidProcessData.ToastStringShow("Success show rate us", activity);
        var address = "market://details?id=" + AppInfo.Identifier;
        Log.Warning(address);
        HostPlayer.OpenAddress(address);
    }
}
