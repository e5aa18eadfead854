using Platform.Host;

namespace Shell.Bridge;

/// <summary>Whether the app may post notifications, through the notification checker of the app's plug-in.</summary>
public static class AndroidNotificationStatus
{
    public const string NOTIFICATION_STATUS_CLASS = "bramble.lantern.play.NotificationStatusChecker";
    public const string PLAYER_CLASS = HostPlayer.ClassName;

    static IHostObject? _utilsClass;

    /// <summary>The checker, made with the host activity on first use and kept.</summary>
    public static IHostObject UtilsClass => _utilsClass ??= HostPlayer.FindClass(NOTIFICATION_STATUS_CLASS).New(AndroidHelper.getObj());

    /// <summary>Asks the kept checker whether notifications are enabled.</summary>
    public static bool AreNotificationsEnabledInternal() => UtilsClass.Call<bool>("areNotificationsEnabled");

    /// <summary>Asks a fresh checker and releases it, the activity handle and the player handle before answering.</summary>
    public static bool AreNotificationsEnabledSelfDisposable()
    {
        using var player = HostPlayer.FindClass(PLAYER_CLASS).New();
        using var activity = player.Get<IHostObject>("currentActivity");
        using var checker = HostPlayer.FindClass(NOTIFICATION_STATUS_CLASS).New(activity);
        return checker.Call<bool>("areNotificationsEnabled");
    }

    /// <summary>Opens the app's notification settings.</summary>
    public static void JumpToNotificationSetting() => UtilsClass.Call("toNotificationSetting");

    internal static void Reset() => _utilsClass = null;
}
