using Engine.App;
using Shell.Update;
using SQLiteExtension;

namespace GameModule;

/// <summary>
/// Installs one game at a time through the content update controller and tells its tile: the ring
/// follows the controller's progress, and a finished install stores the game's version.
/// </summary>
public sealed class GameInstaller
{
    const string StoreTable = "mainapp";

    GameTile? _tile;

    /// <summary>The tile whose game is installing, if any.</summary>
    public GameTile? Current => _tile;

    /// <summary>Called with the tile when its game arrived (true) or could not be installed (false).</summary>
    public event Action<GameTile, bool>? Ended;

    /// <summary>Starts installing the tile's game; false when another install still runs.</summary>
    public bool Start(GameTile tile)
    {
        if (_tile is not null) return false;
        _tile = tile;
        var controller = AppUpdateAndDownloader.Instance;
        controller.OnProgress = OnProgress;
        controller.OnComplete = OnComplete;
        controller.OnFail = OnFail;
        // A package install never ends in "no update": whoever held that callback must not hear of this job.
        controller.OnNoUpdate = null;
        tile.ShowProgress(0f);
        Log.Info("MainPage>>> installing " + tile.Game.Name + " version " + tile.Game.Version);
        controller.DownloadSonApp(tile.Game.Name, tile.Game.Version);
        return true;
    }

    /// <summary>Lets go of the controller's callbacks (the page is leaving).</summary>
    public void Detach()
    {
        var controller = AppUpdateAndDownloader.Instance;
        if (controller.OnProgress == OnProgress) controller.OnProgress = null;
        if (controller.OnComplete == OnComplete) controller.OnComplete = null;
        if (controller.OnFail == OnFail) controller.OnFail = null;
    }

    void OnProgress(float fraction) => _tile?.ShowProgress(fraction);

    void OnComplete(string app) => End(app, true);

    void OnFail(string app) => End(app, false);

    void End(string app, bool installed)
    {
        if (_tile is not { } tile || app != tile.Game.Name) return;
        _tile = null;
        Detach();
        tile.EndProgress();
        if (installed) SQLite.Instance.SetValue(StoreTable, GameCatalogue.InstalledVersionKey + app, tile.Game.Version);
        Log.Info("MainPage>>> " + (installed ? "installed " : "not installed ") + app);
        Ended?.Invoke(tile, installed);
    }
}
