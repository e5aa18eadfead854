using EndToEnd.Tests.Update;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Games;

/// <summary>
/// The dress-up game in the window under Xvfb, driven by injected taps from the main page: installed,
/// played to a saved player, left through the interstitial, and entered again to find the player
/// on its card. Screenshots of every step stay in the printed folder.
/// </summary>
public sealed class DressupWalkTests(ITestOutputHelper output) : IDisposable
{
    readonly ContentTrees _trees = new();

    [Fact]
    public void A_player_is_dressed_saved_and_listed_again_after_going_home_through_an_interstitial()
    {
        var shots = Path.Combine(Repository.Root, "TestResults", "screens", "dressup-walk");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        output.WriteLine("screenshots: " + shots);
        var log = Path.Combine(_trees.Root, "dressup.log");
        var result = ProgramRunner.Run(["--data", Path.Combine(_trees.Root, "data"), "--cache", Path.Combine(_trees.Root, "cache"), .. ContentSources.Arguments,
            "--device", "phone", "--walk", Path.Combine(AppContext.BaseDirectory, "Games", "Fixture", "dressup.walk"), "--shots", shots, "--log", log],
            underXvfb: true, timeoutSeconds: 240);
        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);

        Assert.Contains("Dressup>>> ready, 0 saved players", text);
        Assert.Contains("Dressup>>> wears berry long gold light tiara", text);
        Assert.Contains("Dressup>>> saved star: berry long gold light tiara; players star", text);
        Assert.Contains("Dressup>>> home: interstitial when due, then the main page", text);
        // Entered again, the game lists the player it saved.
        Assert.Contains("Dressup>>> ready, 1 saved players", text);
        string[] expected = ["1-dressup-first-look", "2-dressup-dressed", "3-dressup-saved", "4-dressup-interstitial", "5-dressup-back-home", "6-dressup-player-listed"];
        Assert.Equal(expected, Directory.GetFiles(shots, "*.png").Select(Path.GetFileNameWithoutExtension).Order());
    }

    public void Dispose() => _trees.Dispose();
}
