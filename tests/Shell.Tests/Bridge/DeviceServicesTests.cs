/*
 * Checks the device helpers ExtraToolManager and AndroidNotificationStatus against a simulated
 * host. ShellHost sets the platform for one test; the test calls a helper and then reads what
 * reached the toasts, the log, the event journal or the opened addresses. Much of the state
 * involved is static, so tests restore or reset what they change, and skipping that would let one
 * test influence the next.
 */
using Engine.App;
using Platform.Host;
using Shell.Bridge;
using Shell.Tests.Sdk;

namespace Shell.Tests.Bridge;

public sealed class DeviceServicesTests
{
    /// <summary>
    /// Width and height must match a listed size exactly: 1200x1920 passes, but the same screen
    /// turned to 1920x1200 does not. The editor is treated like Android here, while iOS is refused
    /// even at a matching size.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Editor, 1600, 2560, true)]
    [InlineData(RuntimePlatform.Editor, 2560, 1600, false)]
    [InlineData(RuntimePlatform.Android, 1200, 1920, true)]
    [InlineData(RuntimePlatform.Android, 1200, 2000, true)]
    [InlineData(RuntimePlatform.Android, 1920, 1200, false)]
    [InlineData(RuntimePlatform.Android, 1080, 2340, false)]
    [InlineData(RuntimePlatform.IOS, 1600, 2560, false)]
    public void IsAndroidTablet_matches_exact_tablet_screens_in_their_orientation(RuntimePlatform platform, int width, int height, bool tablet)
    {
        // AppInfo is static, so the old values are kept and put back in the finally block even
        // when the assertion throws.
        var (p, w, h) = (AppInfo.Platform, AppInfo.ScreenWidth, AppInfo.ScreenHeight);
        (AppInfo.Platform, AppInfo.ScreenWidth, AppInfo.ScreenHeight) = (platform, width, height);
        try
        {
            Assert.Equal(tablet, ExtraToolManager.IsAndroidTablet());
        }
        finally
        {
            (AppInfo.Platform, AppInfo.ScreenWidth, AppInfo.ScreenHeight) = (p, w, h);
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 2)]
    [InlineData(RuntimePlatform.Editor, 0)]
    public void ShowToast_shows_its_text_twice_on_android(RuntimePlatform platform, int shown)
    {
        using var host = new ShellHost(platform);
        var tools = ExtraToolManager.Instance;
        // One frame passes before the manager is used; by then its activity has to be the one of
        // the host.
        host.Host.Step();

        tools.ShowToast("saved");

        Assert.Same(host.Activity, tools.activity);
        // A single call must leave two entries on Android and none in the editor.
        Assert.Equal(Enumerable.Repeat("saved", shown), Toasts.Visible);
    }

    [Fact]
    public void StartAutoRateUs_sends_its_event_shows_two_toasts_and_opens_the_store_page()
    {
        using var host = new ShellHost(RuntimePlatform.Android);
        // Analytics has to be ready before the call, so that the event can be found in the
        // journal.
        host.ReadyAnalytics();
        var tools = ExtraToolManager.Instance;
        host.Host.Step();
        using var log = new LogCapture();

        tools.StartAutoRateUs();

        // The page address is built from the identifier of the running app, so the test derives it
        // the same way instead of fixing a name.
        var store = "market://details?id=" + AppInfo.Identifier;
        Assert.Equal(["system_rate_us()"], host.JournalShapes());
        Assert.Equal(["Success show rate us", "Success show rate us"], Toasts.Visible);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == store);
        Assert.Equal([store], host.Opened);
    }

    [Fact]
    public void A_tool_manager_a_scene_brings_takes_the_service_name_and_becomes_the_instance()
    {
        using var host = new ShellHost(RuntimePlatform.Android);
        // Instance is not touched before this line, so the placed component is the first one to
        // register. Its holder is called Tools and must be renamed, because lookups by name expect
        // the service name.
        var placed = new Engine.Core.SceneObject("Tools").AddComponent<ExtraToolManager>();

        Assert.Equal("[ExtraToolManager]", placed.SceneObject.Name);
        Assert.Same(placed, ExtraToolManager.Instance);
        Assert.Same(placed.SceneObject, Engine.Core.SceneObject.Find("[ExtraToolManager]"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_notification_checker_answers_what_the_host_allows(bool enabled)
    {
        using var host = new ShellHost(RuntimePlatform.Android, new DesktopHostOptions { NotificationsEnabled = enabled });
        // The checker is static and outlives the host, so it is reset before and after to keep an
        // answer from one host out of the next test.
        AndroidNotificationStatus.Reset();

        Assert.Equal(enabled, AndroidNotificationStatus.AreNotificationsEnabledInternal());
        Assert.Equal(enabled, AndroidNotificationStatus.AreNotificationsEnabledSelfDisposable());
        AndroidNotificationStatus.Reset();
    }

    [Fact]
    public void JumpToNotificationSetting_reaches_the_checker_of_the_host()
    {
        using var host = new ShellHost(RuntimePlatform.Android);
        AndroidNotificationStatus.Reset();
        using var log = new LogCapture();

        AndroidNotificationStatus.JumpToNotificationSetting();

        // Compares just the start of the line, so text logged after the method name does not
        // matter.
        Assert.Contains(log.Infos, line => line.StartsWith("HostActivity: toNotificationSetting", StringComparison.Ordinal));
        AndroidNotificationStatus.Reset();
    }
}
