/*
 * Opens a game through the loading overlay and looks at the overlay while the game is still on its
 * way. Open installs the main page and the shapes game on a portrait host; the test then steps
 * frames until the overlay exists and reads its picture and orbit twice to see them move. xUnit
 * builds the class anew for each test, so host and store are set up and torn down around each one.
 */
using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Shell.Assets;
using Shell.Launch;
using Shell.Services;
using SQLiteExtension;

namespace GameModule.Tests.Layout;

/// <summary>The loading overlay between the main page and a game, from the built bundle.</summary>
public sealed class LoadingPageTests(BuiltGames games) : IClassFixture<BuiltGames>, IDisposable
{
    readonly TestHost _test = Open(games);

    static TestHost Open(BuiltGames games)
    {
        AudioDevice.ForceSilent = true;
        var test = new TestHost(new HostOptions { Platform = RuntimePlatform.Android, ScreenWidth = 1080, ScreenHeight = 2340 });
        SQLite.Instance.Open();
        games.InstallInto(test.DataPath, "mainapp");
        games.InstallInto(test.DataPath, "shapes");
        ComponentTypes.AddAssembly(typeof(Shell.UI.IPointerListener).Assembly);
        ComponentTypes.AddAssembly(typeof(MainPage).Assembly);
        return test;
    }

    [Fact]
    public void On_the_way_into_a_game_it_shows_the_games_picture_moving_and_no_words()
    {
        var mainPage = false;
        AssetBundleManager.Instance.LoadAsset(MainPageArt.Bundle, _ => mainPage = true, null);
        _test.StepUntil(() => mainPage, 600);
        Util.gEnterApp("shapes", "shapes/shapes_main.pak3d", "Shapes_Main", "1");
        _test.StepUntil(() => SceneObject.Find(MainAppLoadingPage.OverlayName) is not null, 600);
        var overlay = SceneObject.Find(MainAppLoadingPage.OverlayName)!;

        var labels = new List<Label>();
        // Inactive children are searched too, so a hidden label also fails the test.
        overlay.GetComponentsInChildren(labels, includeInactive: true);
        Assert.Empty(labels);
        var picture = overlay.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal("tile_shapes", picture.Sprite?.Name);

        var orbit = overlay.Transform.Find("Orbit")!;
        var (turn, size) = (orbit.LocalEulerAngles.Z, picture.Transform.LocalScale.X);
        // Six frames leave time for a change yet must end before the overlay goes; the next
        // assertion tells that case apart from a picture that stands still.
        _test.Step(6);
        Assert.True(SceneObject.Find(MainAppLoadingPage.OverlayName) is not null, "the overlay went before it could be seen moving");
        Assert.NotEqual(turn, orbit.LocalEulerAngles.Z);
        Assert.NotEqual(size, picture.Transform.LocalScale.X);
    }

    public void Dispose()
    {
        _test.Dispose();
        ContentBundle.UnloadAll(true);
        SQLite.Instance.CloseDB();
    }
}
