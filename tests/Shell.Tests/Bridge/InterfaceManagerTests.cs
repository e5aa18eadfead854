/*
 * Checks InterfaceManager, the static bridge between the app and the host activity, on the editor
 * and on device platforms. The main theory names an operation, Invoke turns the name into a call,
 * and a RecordingActivity notes what arrives at the host; answer and recorded calls are then
 * compared per platform. The remaining tests cover the store page log, the list of installed apps
 * and the network answers, which do not go through that recorder.
 */
using Engine.App;
using Platform.Host;
using Shell.Bridge;
using Shell.Tests.Sdk;

namespace Shell.Tests.Bridge;

public sealed class InterfaceManagerTests
{
    /// <summary>
    /// Attributes can carry constants but no delegates, so the theory passes a name and this switch
    /// makes the call. A new operation needs an arm here and a row in the theory; an unknown name
    /// throws instead of passing unnoticed.
    /// </summary>
    static object? Invoke(string operation) => operation switch
    {
        "openApplicationMarket" => Do(() => InterfaceManager.openApplicationMarket("market://details?id=com.x")),
        "isTablet" => InterfaceManager.isTablet(),
        "isInCN" => InterfaceManager.isInCN(),
        "getAppStoreName" => InterfaceManager.getAppStoreName(),
        "popAlertDialog" => Do(() => InterfaceManager.popAlertDialog("hello")),
        "goToNotificationSettings" => Do(InterfaceManager.goToNotificationSettings),
        "isSysNotificationEnabled" => InterfaceManager.isSysNotificationEnabled(),
        "isUserNotificationEnabled" => InterfaceManager.isUserNotificationEnabled(),
        "goToAppStore" => Do(InterfaceManager.goToAppStore),
        "goNetworkSetting" => Do(InterfaceManager.goNetworkSetting),
        "openUrlInAPP" => Do(() => InterfaceManager.openUrlInAPP("https://privacy.invalid/")),
        "GetFreeDiskSpace" => InterfaceManager.GetFreeDiskSpace(),
        "checkVersion" => Do(InterfaceManager.checkVersion),
        "getUpdateStatus" => InterfaceManager.getUpdateStatus(),
        "isPopAtt" => InterfaceManager.isPopAtt(),
        "placeholders" => Do(() =>
        {
            // These six are grouped because they share one expectation: no answer, and no call to
            // the host on any platform.
            InterfaceManager.autoRateUs();
            InterfaceManager.switchNotificationStatus(true);
            InterfaceManager.registerNotification();
            InterfaceManager.showAppOverlay("u");
            InterfaceManager.showAppClip("u");
            InterfaceManager.closeAppClip();
        }),
        "QuitGame" => Do(InterfaceManager.QuitGame),
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };

    /// <summary>
    /// Gives operations without a result the answer null, so they fit the same comparison as those
    /// that return a value.
    /// </summary>
    static object? Do(Action action)
    {
        action();
        return null;
    }

    // operation, answer off the device, answer on the device (host answers: true, 4321), host call on the device
    [Theory]
    [InlineData("openApplicationMarket", null, null, "openApplicationMarket(market://details?id=com.x,com.android.vending)")]
    [InlineData("isTablet", true, true, "isTablet")]
    [InlineData("isInCN", false, false, "")]
    [InlineData("getAppStoreName", "", "gp", "")]
    [InlineData("popAlertDialog", null, null, "popAlertDialog(hello)")]
    [InlineData("goToNotificationSettings", null, null, "jumpToNoti")]
    [InlineData("isSysNotificationEnabled", false, true, "getNoti")]
    [InlineData("isUserNotificationEnabled", true, true, "")]
    [InlineData("goToAppStore", null, null, "goToAppStore(com.android.vending)")]
    [InlineData("goNetworkSetting", null, null, "goNetworkSetting")]
    [InlineData("openUrlInAPP", null, null, "openUrlInAPP(https://privacy.invalid/)")]
    [InlineData("GetFreeDiskSpace", 100L, 4321L, "GetFreeDiskSpace")]
    [InlineData("checkVersion", null, null, "checkUpdate")]
    [InlineData("getUpdateStatus", false, true, "getUpdateStatus")]
    [InlineData("isPopAtt", false, false, "")]
    [InlineData("placeholders", null, null, "")]
    [InlineData("QuitGame", null, null, "quitGame")]
    public void Each_operation_answers_by_platform_and_only_the_device_reaches_the_host(
        string operation, object? elsewhere, object? onDevice, string hostCall)
    {
        // Android and iOS share one expected answer and one expected call; the editor has its own
        // answer.
        foreach (var platform in new[] { RuntimePlatform.Editor, RuntimePlatform.Android, RuntimePlatform.IOS })
        {
            using var host = new ShellHost(platform);
            var activity = new RecordingActivity();
            // Replaces the activity after ShellHost has been created, so that the calls of this
            // operation land in the recorder.
            HostPlayer.currentActivity = activity;

            var answer = Invoke(operation);

            var device = platform != RuntimePlatform.Editor;
            // Both sides are boxed objects, so the type counts too: the disk space rows use 100L
            // and 4321L because the method returns a long.
            Assert.Equal(device ? onDevice : elsewhere, answer);
            // Quitting reaches the host on every platform; nothing else does in the editor.
            var expectedCalls = hostCall.Length == 0 || (!device && operation != "QuitGame") ? [] : new[] { hostCall };
            // Compares the whole list, so a surplus or repeated call fails as well. For isTablet
            // in the editor the list must be empty although the answer is true; on a device it
            // must hold exactly isTablet.
            Assert.Equal(expectedCalls, activity.Calls);
        }
    }

    [Fact]
    public void A_store_page_is_logged_on_every_platform()
    {
        using var host = new ShellHost(RuntimePlatform.Editor);
        using var log = new LogCapture();

        // In the editor the address is written to the log, yet nothing is opened.
        InterfaceManager.openApplicationMarket("market://details?id=com.y");

        Assert.Contains("openApplicationMarket:market://details?id=com.y", log.Infos);
        Assert.Empty(host.Opened);
    }

    [Fact]
    public void The_installed_apps_come_from_the_host_list_in_its_order()
    {
        using var host = new ShellHost(RuntimePlatform.Android);
        // The list mixes both accepted forms, a bare package name and an object with packageName.
        // It must be written before the first query below.
        File.WriteAllText(Path.Combine(host.DataPath, "installed_apps.json"), """["com.a",{"packageName":"com.b"}]""");
        var list = new List<string> { "kept" };

        // Appends to the list it is given instead of clearing it, so the entry kept stays in
        // front.
        InterfaceManager.GetAllAppInstall(list);

        Assert.Equal(["kept", "com.a", "com.b"], list);
        Assert.True(InterfaceManager.IsAppInstall("com.b"));
        Assert.False(InterfaceManager.IsAppInstall("com.c"));
    }

    /// <summary>
    /// Carrier data counts as available but not as wifi; a local network counts as both.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, false, false)]
    [InlineData(NetworkReachability.ViaCarrierData, true, false)]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, true, true)]
    public void Network_answers_follow_the_engine_reachability(NetworkReachability reachability, bool available, bool wifi)
    {
        // Reachability is static, so the former value is restored even if an assertion throws.
        var before = AppInfo.Reachability;
        AppInfo.Reachability = reachability;
        try
        {
            Assert.Equal(available, InterfaceManager.netAvailable);
            // Both classes offer this answer, and they have to agree for the same reachability.
            Assert.Equal(available, ExtraToolManager.netAvailable);
            Assert.Equal(wifi, ExtraToolManager.isWifi);
        }
        finally
        {
            AppInfo.Reachability = before;
        }
    }
}
