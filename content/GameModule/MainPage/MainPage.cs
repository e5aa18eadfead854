using System.Collections;
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Tasks;
using Engine.Tweens;
using Shell.Services;
using Shell.Store;
using Shell.Update;
using SQLiteExtension;

namespace GameModule;

/// <summary>
/// The main page: one big tile per game of the configuration, showing whether it is built in,
/// installed, missing or has an update. A tap installs a missing game (the ring follows the bytes)
/// or opens an installed one; a long press on a downloaded game asks whether to remove it.
/// </summary>
public sealed partial class MainPage : Behaviour
{
    const string StoreTable = "mainapp";
    const float TileSize = 280f;
    const float TileGap = 50f;
    // Upright screens: tiles 1.6 times as big, kept clear of the bands the corner controls take.
    const float UprightTileScale = 1.6f;
    const float UprightControlBand = 250f;
    const float StateCheckSeconds = 1f;

    public MainPageArt? art;

    /// <summary>Background music of the music bundle.</summary>
    public string music = "mainpage";

    readonly List<GameTile> _tiles = [];
    readonly GameInstaller _installer = new();
    RemoveQuestion? _question;

    /// <summary>The page's tiles, in the configuration's order.</summary>
    public IReadOnlyList<GameTile> Tiles => _tiles;

    /// <summary>True once the tiles have popped in: the module ran.</summary>
    public bool Shown { get; private set; }

    protected override void OnFirstFrame()
    {
        var games = GameCatalogue.Games(name => MainPageArt.TileOf(name) is not null);
        Log.Info("MainPage>>> game-code module running, " + games.Count + " games");
        BuildTiles(games);
        BuildControls();
        _question = RemoveQuestion.Build(Transform, art!);
        Engine.Input.BackKey.Register(GoBack, owner: this);
        _installer.Ended += OnInstallEnded;
        var precache = SceneObject.AddComponent<IdlePreCache>();
        precache.Missing = NeverInstalled;
        Util.PlayBGM(music);
        StartTask(PopIn());
        StartTask(KeepStatesCurrent());
    }

    protected override void OnDestroyed() => _installer.Detach();

    // The back key closes the removal question; otherwise leaving the app is a grown-up's choice.
    bool GoBack()
    {
        if (_question?.Open == true)
        {
            _question.Close();
            return true;
        }
        if (Platform.Host.ParentalGate.Enabled) Platform.Host.ParentalGate.Ask(AppInfo.Quit, way: "quit");
        return true;
    }

    void BuildTiles(List<GameEntry> games)
    {
        var row = new SceneObject("Games", Transform, rect: true).RectTransform!;
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 0.5f);
        row.AnchoredPosition = new Vector2(0, -40);
        var (columns, scale) = TileGrid(games.Count, UprightFit.CanvasUnits(SceneObject));
        row.LocalScale = new Vector3(scale, scale, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < games.Count; i++)
        {
            var spot = GridLayout.Spot(i, games.Count, columns, new Vector2(TileSize + TileGap));
            var picture = PageParts.Picture(row, games[i].Name, MainPageArt.TileOf(games[i].Name), centre, spot, new Vector2(TileSize, TileSize));
            var tile = picture.SceneObject.AddComponent<GameTile>();
            tile.Game = games[i];
            tile.badgeSprites = art!.Badges;
            tile.badge = PageParts.Picture(picture.RectTransform, "Badge", null, new Vector2(1f, 1f), new Vector2(-26, -26), new Vector2(100, 100), raycast: false);
            tile.ringTrack = PageParts.Picture(picture.RectTransform, "RingTrack", art.ringTrack, centre, Vector2.Zero, new Vector2(210, 210), raycast: false);
            tile.ringFill = PageParts.Picture(picture.RectTransform, "Ring", art.ringFill, centre, Vector2.Zero, new Vector2(210, 210), raycast: false);
            tile.ringFill.Type = Engine.UI.ImageType.Filled;
            tile.ringFill.FillMethod = Engine.UI.FillMethod.Radial360;
            tile.ringFill.FillOrigin = 2;
            tile.EndProgress();
            tile.Show(StateOf(tile.Game));
            tile.Tapped += OnTap;
            tile.Held += OnHold;
            picture.SceneObject.SetActive(false);
            _tiles.Add(tile);
        }
    }

    /// <summary>
    /// Columns and scale of the tiles on a page of <paramref name="page"/> canvas units. Wide
    /// screens: one row, smaller tiles when it would not fit. Upright screens: the number of
    /// columns that gives the biggest tiles whose rows fit between the bands of the corner controls.
    /// </summary>
    static (int Columns, float Scale) TileGrid(int count, Vector2 page)
    {
        var step = TileSize + TileGap;
        if (count == 0) return (1, 1f);
        if (!UprightFit.Upright) return (count, MathF.Min(1f, (page.X - 80f) / (count * step)));
        var free = page.Y - 2 * UprightControlBand;
        var best = (Columns: count, Scale: 0f);
        for (var columns = 1; columns <= count; columns++)
        {
            var rows = GridLayout.Rows(count, columns);
            var scale = MathF.Min(UprightTileScale, MathF.Min((page.X - 80f) / (columns * step), free / (rows * step)));
            if (scale > best.Scale + 0.001f) best = (columns, scale);
        }
        return best;
    }

    IEnumerator PopIn()
    {
        foreach (var tile in _tiles)
        {
            tile.SceneObject.SetActive(true);
            tile.Transform.LocalScale = Vector3.Zero;
            tile.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
            yield return new WaitSeconds(0.12f);
        }
        Shown = true;
    }

    // Background pre-caching and removals change what is on the device; the badges follow.
    IEnumerator KeepStatesCurrent()
    {
        while (true)
        {
            yield return new WaitSeconds(StateCheckSeconds);
            foreach (var tile in _tiles)
                if (!tile.Installing) tile.Show(StateOf(tile.Game));
        }
    }

    static TileState StateOf(GameEntry game)
    {
        var builtIn = GameCatalogue.IsBuiltIn(game.Name, AppInfo.Platform == RuntimePlatform.IOS ? AppConst.getIosLocalPro() : AppConst.getAndroidLocalPro());
        var stored = SQLite.Instance.GetValue(StoreTable, GameCatalogue.InstalledVersionKey + game.Name, -1);
        return GameCatalogue.StateOf(AppUpdateAndDownloader.Instance.IsAppIsInstalled(game.Name), builtIn, stored, game.Version);
    }

    // Games that were never on the device: a removed game keeps its version file and is not fetched again.
    IReadOnlyList<GameEntry> NeverInstalled() => _installer.Current is not null ? []
        : [.. _tiles.Select(t => t.Game).Where(g => !File.Exists(Path.Combine(AppInfo.DataPath, g.Name + ".txt")))];

    void OnTap(GameTile tile)
    {
        if (_question?.Open == true) return;
        PageSounds.Tap();
        switch (tile.State)
        {
            case TileState.Installed or TileState.BuiltIn:
                Enter(tile.Game);
                break;
            case TileState.NotInstalled or TileState.UpdateAvailable when AppInfo.Reachability == NetworkReachability.NotReachable:
                // The device says there is no connection: answer now instead of trying servers.
                if (tile.State == TileState.UpdateAvailable)
                {
                    Enter(tile.Game);
                    break;
                }
                Log.Info("MainPage>>> no network for " + tile.Game.Name);
                PageSounds.Nope();
                tile.ShowNoNetwork();
                break;
            case TileState.NotInstalled or TileState.UpdateAvailable:
                if (!_installer.Start(tile))
                {
                    PageSounds.Nope();
                    tile.Shake();
                }
                break;
        }
    }

    void OnInstallEnded(GameTile tile, bool installed)
    {
        var state = StateOf(tile.Game);
        tile.Show(state);
        if (installed)
        {
            PageSounds.Installed();
            tile.Hop();
            return;
        }
        // Offline with an older copy on the device: play that one.
        if (state == TileState.UpdateAvailable)
        {
            Enter(tile.Game);
            return;
        }
        PageSounds.Nope();
        tile.Shake();
    }

    void Enter(GameEntry game)
    {
        _installer.Detach();
        Log.Info("MainPage>>> entering " + game.Name);
        Util.gEnterApp(game.Name, game.Bundle, game.Scene, game.Version.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void OnHold(GameTile tile)
    {
        if (_question is null || _question.Open || tile.Installing) return;
        if (tile.State is not (TileState.Installed or TileState.UpdateAvailable))
        {
            PageSounds.Nope();
            tile.Shake();
            return;
        }
        PageSounds.Tap();
        // Removing a game is a grown-up's choice: offline it cannot come back.
        _question.Ask(MainPageArt.TileOf(tile.Game.Name), () => Platform.Host.ParentalGate.Ask(() => Remove(tile), way: "remove_game"));
    }

    void Remove(GameTile tile)
    {
        AppUpdateAndDownloader.Instance.DeleteApp(tile.Game.Name);
        Log.Info("MainPage>>> removed " + tile.Game.Name);
        PageSounds.Removed();
        tile.Show(StateOf(tile.Game));
        tile.Shake();
    }
}
