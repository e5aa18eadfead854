/*
 * Exercises the desktop version of the app's native host: calls are made by method and class name,
 * as the app makes them, and the effects are read from the opener list, the alert and toast
 * queues, the drawn frame or a receiver object. Alerts and toasts are static state shared between
 * tests, so they are cleared before and after each one. Input and drawing take effect only when
 * the host is stepped, so each tap or call is followed by a step before the result is checked.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Platform.Host;

namespace Platform.Tests.Host;

public sealed class DesktopHostActivityTests : IDisposable
{
    readonly PlatformHost _host = new();
    readonly List<string> _opened = [];

    public DesktopHostActivityTests()
    {
        AlertDialogs.Clear();
        Toasts.Clear();
    }

    public void Dispose()
    {
        AlertDialogs.Clear();
        Toasts.Clear();
        _host.Dispose();
    }

    /// <summary>
    /// The opener is replaced whatever options a test passes, so addresses land in the list and no
    /// real browser or store is opened.
    /// </summary>
    DesktopHostActivity Activity(DesktopHostOptions? options = null) =>
        HostPlayer.Install((options ?? new DesktopHostOptions()) with { OpenAddress = _opened.Add });

    sealed class UpgradeReceiver : Behaviour
    {
        public readonly List<string> Answers = [];

        /// <summary>
        /// Nothing here calls this method directly: the update check has to find it by its name on
        /// the object named SDKManager, so renaming either one breaks the delivery.
        /// </summary>
        void OnNeedUpgradeVersion(string message) => Answers.Add(message);
    }

    /// <summary>
    /// Entries may be plain strings or objects with a packageName; an object without one is
    /// skipped. A file that is not a list, is broken JSON or does not exist (the null case) gives
    /// an empty list and no exception.
    /// </summary>
    [Theory]
    [InlineData("""["com.a","com.b"]""", "com.a,com.b")]
    [InlineData("""[{"packageName":"com.a"},"com.b",{"other":1}]""", "com.a,com.b")]
    [InlineData("""{"not":"a list"}""", "")]
    [InlineData("[", "")]
    [InlineData(null, "")]
    public void The_installed_app_list_comes_from_the_data_directory(string? file, string expected)
    {
        if (file is not null) File.WriteAllText(Path.Combine(_host.DataPath, "installed_apps.json"), file);

        var list = Activity().Call<IHostObject>("getAllApp");
        var names = Enumerable.Range(0, list.Call<int>("size")).Select(i => list.Call<IHostObject>("get", i).Get<string>("packageName"));

        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void Free_disk_space_is_the_real_free_space_of_the_data_directory_in_megabytes()
    {
        var free = Activity().Call<long>("GetFreeDiskSpace");

        var real = new DriveInfo(_host.DataPath).AvailableFreeSpace / (1024 * 1024);
        // Other programs use the disk between the two readings, so they may differ by 512 MB
        // either way; the lower bound is held at 0 for a nearly full disk.
        Assert.InRange(free, Math.Max(0, real - 512), real + 512);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tablet_and_notification_answers_follow_the_device_profile(bool flag)
    {
        // The two settings are always opposite, so an answer read from the wrong one fails in both
        // cases.
        var activity = Activity(new DesktopHostOptions { IsTablet = flag, NotificationsEnabled = !flag });

        Assert.Equal(flag, activity.Call<bool>("isTablet"));
        Assert.Equal(!flag, activity.Call<bool>("getNoti"));
        var checker = HostPlayer.FindClass("bramble.lantern.play.NotificationStatusChecker").New(activity);
        Assert.Equal(!flag, checker.Call<bool>("areNotificationsEnabled"));
    }

    [Fact]
    public void Store_and_web_pages_are_handed_to_the_opener()
    {
        var activity = Activity();

        activity.Call("openApplicationMarket", "market://details?id=com.x", "com.android.vending");
        activity.Call("goToAppStore", "com.android.vending");
        activity.Call("openUrlInAPP", "https://example.invalid/privacy");

        // The goToAppStore call names only the store's package, so the page opened has to be built
        // from the app's own identifier.
        Assert.Equal(["market://details?id=com.x", "market://details?id=" + AppInfo.Identifier, "https://example.invalid/privacy"], _opened);
    }

    [Fact]
    public void Alerts_are_modal_one_at_a_time_and_close_by_their_button()
    {
        var activity = Activity();
        activity.Call("popAlertDialog", "first");
        activity.Call("popAlertDialog", "second");
        _host.Host.Step();

        Assert.Equal("first", AlertDialogs.Current);
        Assert.Contains(_host.Host.Renderer.LastFrame, c => c.Text == "first");
        // The corner lies outside the button, so the tap must leave the first alert standing.
        _host.Host.Input.Tap(Vector2.Zero);
        _host.Host.Step();
        Assert.Equal("first", AlertDialogs.Current);
        var button = AlertDialogs.ButtonRect(AppInfo.ScreenWidth, AppInfo.ScreenHeight);
        _host.Host.Input.Tap(FromBottom(button.Center));
        _host.Host.Step();
        Assert.Equal("second", AlertDialogs.Current);
        // The second alert is already current after the step that closed the first; its text is
        // looked for in the frame drawn by one more step.
        _host.Host.Step();
        Assert.Contains(_host.Host.Renderer.LastFrame, c => c.Text == "second");
        AlertDialogs.Dismiss();
        _host.Host.Step();

        Assert.Null(AlertDialogs.Current);
        Assert.DoesNotContain(_host.Host.Renderer.LastFrame, c => c.Text is "first" or "second");
    }

    sealed class CountsClicks : Behaviour, Engine.UI.IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(Engine.UI.PointerEventData eventData) => Clicks++;
    }

    /// <summary>A full-screen button of the app, under where the alert appears.</summary>
    static CountsClicks AppButton()
    {
        // A click needs the whole chain: a canvas with a raycaster, and below it an image
        // stretched over the screen to be hit. The counter sits on the image's object, so a tap
        // anywhere counts.
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Engine.UI.Canvas>();
        canvas.AddComponent<Engine.UI.GraphicRaycaster>();
        var button = new SceneObject("Button", canvas.Transform, rect: true);
        button.RectTransform!.Stretch();
        button.AddComponent<Engine.UI.Image>();
        return button.AddComponent<CountsClicks>();
    }

    /// <summary>
    /// Layout rectangles measure y from the top and input measures it from the bottom. On a screen
    /// 1080 high, y 100 from the top becomes 980.
    /// </summary>
    static Vector2 FromBottom(Vector2 topLeftPoint) => new(topLeftPoint.X, AppInfo.ScreenHeight - topLeftPoint.Y);

    [Fact]
    public void While_an_alert_is_up_taps_reach_only_its_button_and_enter_closes_it()
    {
        var activity = Activity();
        var app = AppButton();
        _host.Host.Step();
        // A tap that does arrive comes first; without it, an unchanged count under the alert would
        // prove nothing.
        _host.Host.Input.Tap(new Vector2(10, 10));
        _host.Host.Step();
        Assert.Equal(1, app.Clicks);

        activity.Call("popAlertDialog", "first");
        activity.Call("popAlertDialog", "second");
        _host.Host.Step();
        _host.Host.Input.Tap(new Vector2(10, 10));
        _host.Host.Step();
        Assert.Equal("first", AlertDialogs.Current);
        Assert.Equal(1, app.Clicks);

        var button = AlertDialogs.ButtonRect(AppInfo.ScreenWidth, AppInfo.ScreenHeight);
        _host.Host.Input.Tap(FromBottom(button.Center));
        _host.Host.Step();
        Assert.Equal("second", AlertDialogs.Current);

        // Enter closes the second alert without the pointer, and the key must not count as a click
        // on the app's button below.
        _host.Host.Input.PressKey(Engine.Input.Key.Enter);
        _host.Host.Step(2);
        Assert.Null(AlertDialogs.Current);
        Assert.Equal(1, app.Clicks);

        // With the last alert gone, the same point reaches the app again.
        _host.Host.Input.Tap(new Vector2(10, 10));
        _host.Host.Step();
        Assert.Equal(2, app.Clicks);
    }

    [Fact]
    public void A_toast_is_drawn_for_a_few_seconds()
    {
        var activity = Activity();
        var toastClass = HostPlayer.FindClass("android.widget.Toast");
        var text = HostPlayer.FindClass("java.lang.String").New("saved");
        var context = activity.Call("getApplicationContext");

        activity.Call("runOnUiThread", (Action)(() =>
            ((IHostObject)toastClass.CallStatic("makeText", context, text, toastClass.GetStatic("LENGTH_SHORT"))!).Call("show")));
        // 60 frames of 1/30 s are two seconds, after which the toast must still show. The second
        // batch brings the total to four seconds, by when it must be gone from both the list and
        // the frame.
        _host.Host.Step(60, 1f / 30f);

        Assert.Equal(["saved"], Toasts.Visible);
        Assert.Contains(_host.Host.Renderer.LastFrame, c => c.Text == "saved");
        _host.Host.Step(60, 1f / 30f);
        Assert.Empty(Toasts.Visible);
        Assert.DoesNotContain(_host.Host.Renderer.LastFrame, c => c.Text == "saved");
    }

    /// <summary>
    /// Compared with version 1.0.0: 1.0.1 is newer, an equal or older version is not, and 1.1 is
    /// also understood inside a JSON object. Unreadable text and no published version both still
    /// answer "false", so the caller is not left waiting.
    /// </summary>
    [Theory]
    [InlineData("2.0.0", "true")]
    [InlineData("1.0.1", "true")]
    [InlineData("1.0.0", "false")]
    [InlineData("0.9", "false")]
    [InlineData("""{"version":"1.1"}""", "true")]
    [InlineData("not a version", "false")]
    [InlineData(null, "false")]
    public void checkUpdate_answers_SDKManager_with_whether_the_published_version_is_newer(string? published, string answer)
    {
        AppInfo.Version = "1.0.0";
        var address = published is null ? "" : _host.ServerAddress("version.txt");
        if (published is not null) File.WriteAllText(Path.Combine(_host.ServerRoot, "version.txt"), published);
        var receiver = new SceneObject("SDKManager").AddComponent<UpgradeReceiver>();
        var activity = Activity(new DesktopHostOptions { VersionCheckUrl = address });

        activity.Call("checkUpdate");
        // The answer arrives in a later frame, after the published file has been fetched, so the
        // test steps until the receiver has it.
        _host.StepUntil(() => receiver.Answers.Count > 0);

        Assert.Equal([answer], receiver.Answers);
        Assert.Equal(answer == "true", activity.Call<bool>("getUpdateStatus"));
    }

    [Fact]
    public void quitGame_ends_the_app_and_a_missing_method_fails_like_a_native_call()
    {
        var activity = Activity();

        // An unknown method and an unknown class fail with the same exception type, so callers
        // need one catch for both.
        Assert.Throws<HostCallException>(() => activity.Call("noSuchMethod"));
        Assert.Throws<HostCallException>(() => HostPlayer.FindClass("no.such.Class"));
        activity.Call("quitGame");
        Assert.True(AppInfo.QuitRequested);
    }
}
