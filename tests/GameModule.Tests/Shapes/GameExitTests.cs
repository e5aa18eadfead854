using Engine.Core;
using Engine.Input;
using GameModule.Games;
using Shell.Launch;
using Shell.Sdk;
using Shell.Store;
using SQLiteExtension;

namespace GameModule.Tests.Shapes;

/// <summary>The way out of a sample game: the back key takes it like the home button, interstitials at most once in a while.</summary>
public sealed class GameExitTests : IDisposable
{
    readonly ShapesFixture _fx = new();

    public void Dispose()
    {
        DeploymentSettings.Current = new DeploymentSettings();
        _fx.Dispose();
    }

    [Fact]
    public void Escape_in_a_game_goes_home_to_the_main_page_and_the_app_keeps_running()
    {
        _fx.Host.Input.PressKey(Key.Escape);
        _fx.Host.StepUntil(() => SQLite.Instance.GetValue("mainapp", "nextApp", null) == "mainapp", 600);
        _fx.Step(2);

        Assert.True(_fx.Game.Leaving);
        Assert.False(Engine.App.AppInfo.QuitRequested);
        Assert.Equal(MainAppLoadingPage.SceneName, _fx.Host.World.Scenes.Active.Name);
        Assert.Equal("MainApp_MainPage", SQLite.Instance.GetValue("mainapp", "nextAppSceneName", null));
    }

    [Theory]
    // interval (s), seconds between the two ways out, whether the second asks for an interstitial
    [InlineData(180, 60, false)]
    [InlineData(180, 181, true)]
    [InlineData(10, 11, true)]
    public void The_games_ask_for_an_interstitial_at_most_once_per_interval(int interval, int secondsLater, bool secondAsks)
    {
        DeploymentSettings.Current = new DeploymentSettings { InterstitialIntervalSeconds = interval };

        GameExit.ToMainPage("first");
        Assert.Equal("first", SDKManager.Instance.showReason);
        _fx.Step(secondsLater * 60);
        GameExit.ToMainPage("second");

        Assert.Equal(secondAsks ? "second" : "first", SDKManager.Instance.showReason);
    }
}
