using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Shell.Assets;
using Shell.Store;
using SQLiteExtension;

namespace GameModule.Tests.Layout;

/// <summary>
/// One screen of the app (the main page or a game's first scene) opened from its built bundle on a
/// headless host of a device's screen size, as the loading overlay opens it, and left to settle.
/// </summary>
public sealed class ScreenStage : IDisposable
{
    readonly TestHost _test;

    public ScreenStage(BuiltGames games, string app, int screenWidth, int screenHeight)
    {
        AudioDevice.ForceSilent = true;
        _test = new TestHost(new HostOptions { Platform = RuntimePlatform.Android, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        SQLite.Instance.Open();
        AppConst.SetConfig(File.ReadAllText(Path.Combine(Repository.Root, "content", "config.json")));
        games.InstallInto(_test.DataPath, "mainapp");
        if (app != "mainapp") games.InstallInto(_test.DataPath, app);
        ComponentTypes.AddAssembly(typeof(Shell.UI.IPointerListener).Assembly);
        ComponentTypes.AddAssembly(typeof(MainPage).Assembly);
        var (bundle, scene) = app == "mainapp" ? ("mainapp/mainapp_mainpage.pak3d", "MainApp_MainPage") : (new GameEntry(app, 1).Bundle, new GameEntry(app, 1).Scene);
        using var log = new LogCapture();
        AssetBundleManager.Instance.LoadAsset(bundle, _ => World.Current.Scenes.Load(scene), null);
        if (!_test.Host.StepUntil(() => World.Current.Scenes.Active.Name == scene, 600))
        {
            Dispose();
            throw new Xunit.Sdk.XunitException(scene + " did not open:\n" + string.Join("\n", log.Errors));
        }
        // Pop-ins and glides end; pictures that load late arrive.
        _test.Step(180);
    }

    public int Width => AppInfo.ScreenWidth;
    public int Height => AppInfo.ScreenHeight;

    public void Dispose()
    {
        _test.Dispose();
        ContentBundle.UnloadAll(true);
        SQLite.Instance.CloseDB();
    }
}
