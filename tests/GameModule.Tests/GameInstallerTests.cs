/*
 * Checks that starting an install through GameInstaller replaces the four callbacks on the shared
 * AppUpdateAndDownloader. The test registers recorders first, starts the install for a tile, then
 * invokes each callback by hand, so no download has to finish. The host must exist before the
 * store opens, since the store belongs to its data directory.
 */
using Engine.App;
using Engine.Core;
using Engine.Hosting;
using Shell.Update;

namespace GameModule.Tests;

/// <summary>The main page's installer takes the content update controller's callbacks for its job.</summary>
public sealed class GameInstallerTests : IDisposable
{
    readonly TestHost _test = new(new HostOptions { Platform = RuntimePlatform.Android });

    // The job writes to the store: the one of this test's data directory.
    public GameInstallerTests() => SQLiteExtension.SQLite.Instance.Open();

    public void Dispose()
    {
        _test.Dispose();
        SQLiteExtension.SQLite.Instance.CloseDB();
    }

    [Fact]
    public void An_install_takes_all_four_callbacks_so_an_earlier_holder_hears_nothing_of_it()
    {
        var controller = AppUpdateAndDownloader.Instance;
        var earlier = new List<string>();
        controller.OnProgress = _ => earlier.Add("progress");
        controller.OnComplete = app => earlier.Add("complete " + app);
        controller.OnFail = app => earlier.Add("fail " + app);
        controller.OnNoUpdate = () => earlier.Add("no update");
        var tile = new SceneObject("tile").AddComponent<GameTile>();
        tile.Game = new GameEntry("puzzle", 1);

        Assert.True(new GameInstaller().Start(tile));
        controller.OnProgress?.Invoke(0.5f);
        controller.OnComplete?.Invoke("puzzle");
        controller.OnFail?.Invoke("puzzle");
        controller.OnNoUpdate?.Invoke();

        Assert.Empty(earlier);
        // The controller is reached through a static instance, so the started job is cancelled
        // before Dispose closes the store it writes to.
        controller.CancelDownload();
    }
}
