using System.Numerics;

namespace EndToEnd.Tests.Window;

/// <summary>
/// The real Escape key in a phone-shaped window: in a game it goes back to the main page (closing
/// the interstitial on the way), on the main page it asks for a grown-up, and the app never closes.
/// </summary>
public sealed class BackKeyWindowTests : IDisposable
{
    static readonly Vector2 PhoneScreen = new(2340, 1080);
    // Logged each time the main page opens.
    const string MainPageRunning = "MainPage>>> game-code module running";
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-backkey-" + Guid.NewGuid().ToString("N"));

    string[] Dirs => ["--data", Path.Combine(_root, "data"), "--cache", Path.Combine(_root, "cache"), "--content", ContentSources.Folder];

    [Fact]
    public void Escape_in_a_game_and_on_the_main_page_leaves_the_app_running()
    {
        var install = ProgramRunner.Run([.. Dirs, "--run", "install", "shapes"]);
        Assert.True(install.ExitCode == 0, install.Output + install.Errors);

        using var display = new XvfbDisplay();
        using var run = new WindowRun(display, Path.Combine(_root, "window.log"), [.. Dirs, "--enter", "shapes", "--seconds", "150"]);
        var window = new WindowDriver(display, "Kids Shell", PhoneScreen);
        run.WaitForLine(@"Shapes>>> level 1 ready");
        window.Find();

        // In the game: back to the main page; a second press closes the interstitial if one shows.
        window.PressKey("Escape");
        run.WaitForLine(@"Shapes>>> home");
        for (var i = 0; i < 10 && CountOf(run.LogText, MainPageRunning) < 2; i++)
        {
            Thread.Sleep(1000);
            if (CountOf(run.LogText, MainPageRunning) < 2) window.PressKey("Escape");
        }
        run.WaitForLine(MainPageRunning, skip: 1);
        Thread.Sleep(1500);

        // On the main page: a grown-up is asked, and Escape again closes the question.
        window.PressKey("Escape");
        run.WaitForLine("ParentalGate: asking for a grown-up before quit");
        window.PressKey("Escape");
        run.WaitForLine("ParentalGate: refused: quit");
        Thread.Sleep(1000);

        Assert.False(run.HasExited, run.LogText);
    }

    static int CountOf(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
