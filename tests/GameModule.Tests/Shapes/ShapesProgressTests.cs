/*
 * Checks that the level and round count outlast a restart, and that the home button leads out of
 * the game. Relaunch starts a new game on the same data directory, so whatever it shows must have
 * come from the store. The last test follows the exit through the scene, the stored next app and
 * the SDK's ad request.
 */
using Engine.Core;
using GameModule.Games.Shapes;
using Shell.Launch;
using Shell.Sdk;
using SQLiteExtension;
using static GameModule.Tests.Shapes.ShapesFixture;

namespace GameModule.Tests.Shapes;

/// <summary>The level reached, kept in the store across starts of the app, and the way out.</summary>
public sealed class ShapesProgressTests
{
    /// <summary>
    /// Returns with the reward just begun, since Carry steps only one frame after letting go of the
    /// last piece.
    /// </summary>
    static void PlayThrough(ShapesFixture fx)
    {
        foreach (var piece in fx.Game.Pieces.ToList()) fx.Carry(piece, At(fx.Hole(piece.kind)));
    }

    [Fact]
    public void The_level_reached_is_where_the_next_start_begins()
    {
        using var fx = new ShapesFixture();
        PlayThrough(fx);
        Assert.True(fx.Game.Rewarding);

        // The app ends during the reward: the level is already kept.
        var again = fx.Relaunch();

        Assert.Equal(2, again.Level);
        Assert.Equal(ShapeLevels.For(2).Kinds, again.Pieces.Select(p => p.kind));
    }

    [Fact]
    public void After_the_last_level_the_game_begins_again_and_counts_a_round_across_starts()
    {
        // Level 3 is the last, so finishing it wraps the stored level to 1 and raises the round
        // count from 0 to 1.
        using var fx = new ShapesFixture(storedLevel: 3);
        Assert.Equal(5, fx.Game.Pieces.Count);
        PlayThrough(fx);

        var again = fx.Relaunch();

        Assert.Equal(1, again.Level);
        Assert.Equal(1, ShapesProgress.Rounds);
    }

    [Theory]
    [InlineData("2", 2)]
    [InlineData("3", 3)]
    [InlineData("0", 1)]
    [InlineData("4", 1)]
    [InlineData("-1", 1)]
    [InlineData("two", 1)]
    [InlineData("", 1)]
    public void A_stored_level_outside_the_game_starts_at_the_first(string stored, int level)
    {
        using var fx = new ShapesFixture();
        // The value is written as text after the first start, because the fixture's own parameter
        // takes only a number; Relaunch then makes the game read it. Only 1 to 3 are levels, so 0
        // and 4 test both borders.
        SQLite.Instance.SetValue(ShapesProgress.Table, "level", stored);

        Assert.Equal(level, fx.Relaunch().Level);
    }

    [Fact]
    public void The_home_button_shows_an_interstitial_then_opens_the_main_page_through_the_loading_page()
    {
        using var fx = new ShapesFixture();
        var home = SceneObject.Find("Canvas/Home")!;
        using var log = new LogCapture();

        fx.Host.Input.Tap(At(home.Transform));
        fx.Step();
        // A second tap one frame later must not leave twice; the single home line in the log
        // proves it.
        fx.Host.Input.Tap(At(home.Transform));
        // Leaving takes several frames, so the test waits for the stored next app, up to 600
        // frames, then steps two more for the loading scene to become active.
        fx.Host.StepUntil(() => SQLite.Instance.GetValue("mainapp", "nextApp", null) == "mainapp", 600);
        fx.Step(2);

        Assert.True(fx.Game.Leaving);
        Assert.Equal(MainAppLoadingPage.SceneName, fx.Host.World.Scenes.Active.Name);
        Assert.Equal("MainApp_MainPage", SQLite.Instance.GetValue("mainapp", "nextAppSceneName", null));
        Assert.Single(log.Infos, l => l.Contains("Shapes>>> home"));
        Assert.Equal(((int)AdsType.INTERSTITIAL, "subapp_back"), (SDKManager.Instance.adsType, SDKManager.Instance.showReason));
    }
}
