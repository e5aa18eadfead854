using GameModule;
using Shell.Store;

namespace GameModule.Tests;

/// <summary>Which games the main page shows, in which state, and where each one is entered.</summary>
public sealed class GameCatalogueTests
{
    [Theory]
    // installed, built in, stored version, configured version -> state
    [InlineData(false, false, -1, 1, TileState.NotInstalled)]
    [InlineData(false, true, 1, 1, TileState.NotInstalled)]      // a removed built-in game is missing too
    [InlineData(false, false, 1, 2, TileState.NotInstalled)]     // a removed game is not "update available"
    [InlineData(true, false, 1, 1, TileState.Installed)]
    [InlineData(true, false, 3, 2, TileState.Installed)]         // newer on the device than configured
    [InlineData(true, false, -1, 2, TileState.Installed)]        // no stored version: not known to be old
    [InlineData(true, true, 1, 1, TileState.BuiltIn)]
    [InlineData(true, false, 1, 2, TileState.UpdateAvailable)]
    [InlineData(true, true, 0, 1, TileState.UpdateAvailable)]    // a built-in game can be updated
    public void A_tiles_state_follows_the_device_the_store_and_the_configuration(bool installed, bool builtIn, int stored, int configured, TileState expected) =>
        Assert.Equal(expected, GameCatalogue.StateOf(installed, builtIn, stored, configured));

    [Theory]
    [InlineData("shapes", "shapes", true)]
    [InlineData("shapes", "coloring, shapes", true)]
    [InlineData("shapes", "shapes2,coloring", false)]
    [InlineData("shapes", "", false)]
    [InlineData("Shapes", "shapes", false)]
    public void Built_in_games_are_named_exactly_in_the_comma_list(string game, string list, bool expected) =>
        Assert.Equal(expected, GameCatalogue.IsBuiltIn(game, list));

    [Fact]
    public void The_page_shows_configured_games_with_a_picture_once_each_in_configuration_order()
    {
        AppConst.SetConfig("""
            { "wrapVersion": 1, "subappName": ["dressup", "puzzle", "shapes", "dressup", "animals"], "subappVersion": [3, 1, 0, 9, 2] }
            """);
        string[] pictures = ["shapes", "dressup", "animals"];

        var games = GameCatalogue.Games(pictures.Contains);

        // A version of 0 or less is not a version: the page asks for version 1.
        Assert.Equal([new GameEntry("dressup", 3), new GameEntry("shapes", 1), new GameEntry("animals", 2)], games);
    }

    [Theory]
    [InlineData("shapes", "shapes/shapes_main.pak3d", "Shapes_Main")]
    [InlineData("dressup", "dressup/dressup_main.pak3d", "Dressup_Main")]
    public void A_game_is_entered_through_its_main_bundle_and_scene(string name, string bundle, string scene)
    {
        var game = new GameEntry(name, 1);
        Assert.Equal((bundle, scene), (game.Bundle, game.Scene));
    }
}
