using Engine.App;
using Engine.Core;
using Platform.Host;
using Shell;
using Shell.Bridge;
using Shell.Launch;
using Shell.Services;
using Shell.Sdk;
using Shell.Store;

namespace Desktop;

/// <summary>What the program sets up around the shell before its first scene runs.</summary>
public static class ShellServices
{
    /// <summary>
    /// Reads the deployment settings of the package directory (the region of the command line wins)
    /// and installs the desktop host activity.
    /// With a content server of the run (the embedded one, or one given on the command line), analytics,
    /// the SDK document and ads come from it unless the settings name others.
    /// </summary>
    public static void Install(DeviceProfile device, string? contentServer = null, string? region = null)
    {
        var settings = DeploymentSettings.Load(Engine.App.AppInfo.PackagePath);
        if (region is not null) settings = settings with { Region = region };
        if (contentServer is not null && settings.CollectorUrl.Length == 0)
            settings = settings with { CollectorUrl = contentServer + "collect" };
        // The content server also carries the SDK document, the ad server and the published app version.
        if (contentServer is not null && settings.ConfigHostAddress.Length == 0)
            settings = settings with { ConfigHostAddress = contentServer + "sdk/" };
        if (contentServer is not null && settings.AdServerUrl.Length == 0)
            settings = settings with { AdServerUrl = contentServer + "ads/" };
        if (contentServer is not null && settings.VersionCheckUrl.Length == 0)
            settings = settings with { VersionCheckUrl = contentServer + "sdk/version.txt" };
        DeploymentSettings.Current = settings;
        HostPlayer.Install(new DesktopHostOptions
        {
            IsTablet = device.IsTablet,
            VersionCheckUrl = settings.VersionCheckUrl,
            OpenAddress = DesktopOpener.Find(),
        });
        ParentalGateEvents.Install(settings);
    }

    /// <summary>
    /// Opens the first scene with the analytics component in it, so the service starts early in every run.
    /// With <paramref name="enterApp"/> the main page enters that sub-app each time it opens, up to
    /// <paramref name="enterTimes"/> times, and <paramref name="exitOnScene"/> counts only from the
    /// last entry's scene on. With <paramref name="settle"/> the run ends only once that scene's
    /// opening animation has played, so a screenshot of the last frame shows it as a child sees it.
    /// </summary>
    public static void OpenFirstScene(World world, string sceneName, string? exitOnScene = null, bool atEndOfFrame = false,
        string? enterApp = null, int enterTimes = 1, bool settle = false)
    {
        var framesAfter = settle ? SettleFrames : FramesToDraw;
        if (enterApp is not null) EnterFromMainPage(world, enterApp, enterTimes, exitOnScene, framesAfter);
        else if (exitOnScene is not null) EndAfterScene(world, exitOnScene, framesAfter);
        if (!atEndOfFrame)
        {
            world.Scenes.LoadNow(sceneName);
            new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
            return;
        }
        // From inside a frame: the scene comes at the frame's end, and the component goes into it.
        void PlaceAnalytics(Engine.Scenes.Scene scene)
        {
            if (scene.Name != sceneName) return;
            world.Scenes.SceneLoaded -= PlaceAnalytics;
            new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        }
        world.Scenes.SceneLoaded += PlaceAnalytics;
        world.Scenes.Load(sceneName);
    }

    static void EnterFromMainPage(World world, string app, int times, string? exitOnScene, int framesAfter)
    {
        var appScene = SubAppEntry.MainScene(app);
        var entries = 0;
        var onTheWay = false;
        world.Scenes.SceneLoaded += scene =>
        {
            if (!onTheWay && entries < times && scene.Name == MainAppLaunchPageManager.MainPageScene)
            {
                entries++;
                onTheWay = true;
                world.StartTask(EnterNextFrame(app, entries, times));
            }
            else if (onTheWay && scene.Name == appScene)
            {
                onTheWay = false;
                if (entries == times && exitOnScene is not null) EndAfterScene(world, exitOnScene, framesAfter);
            }
        };
    }

    // The scene change that opened the main page is still finishing: switch on the next frame.
    static System.Collections.IEnumerator EnterNextFrame(string app, int entry, int times)
    {
        yield return null;
        Log.Info($"--enter: entering {app} ({entry} of {times})");
        SubAppEntry.Enter(app);
    }

    // A few frames after the scene opened, so its first picture is drawn before the run ends.
    const int FramesToDraw = 5;

    // Two seconds: the main page's tiles have popped in.
    const int SettleFrames = 120;

    static void EndAfterScene(World world, string sceneName, int framesAfter)
    {
        world.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != sceneName) return;
            Log.Info($"scene {sceneName} opened {AppInfo.SinceProcessStart.TotalMilliseconds:0} ms after the process started");
            world.StartTask(QuitAfter(framesAfter));
        };
    }

    static System.Collections.IEnumerator QuitAfter(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
        Log.Info($"run ends {frames} frames after the scene opened");
        Engine.App.AppInfo.Quit();
    }
}
