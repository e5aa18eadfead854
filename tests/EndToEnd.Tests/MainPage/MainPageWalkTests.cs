using EndToEnd.Tests.Update;
using Xunit.Abstractions;

namespace EndToEnd.Tests.MainPage;

/// <summary>
/// The whole road in the window under Xvfb, driven by injected input: a first start on the embedded
/// server installs a game with its ring, plays it and comes back; a second start offline plays it
/// again and removes it with a long press. Screenshots of every step stay in the printed folder.
/// </summary>
public sealed class MainPageWalkTests(ITestOutputHelper output) : IDisposable
{
    readonly ContentTrees _trees = new();

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "MainPage", "Fixture", name);

    // The sample content, with "puzzle" made a playable game: a tile picture, a scene that goes back
    // home after a few seconds, and 12 MB that do not compress, so the ring shows for some frames.
    string Sources()
    {
        var sources = _trees.CopyOfSample("sources");
        var scenes = Path.Combine(sources, "apps", "puzzle", "bundles", "puzzle_main", "scenes");
        Directory.CreateDirectory(scenes);
        File.Copy(Fixture("Puzzle_Main.json"), Path.Combine(scenes, "Puzzle_Main.json"));
        var page = Path.Combine(sources, "apps", "mainapp", "bundles", "mainapp_mainpage");
        Directory.CreateDirectory(page);
        File.Copy(Fixture("tile_puzzle.png"), Path.Combine(page, "tile_puzzle.png"));
        var noise = new byte[12 << 20];
        new Random(15).NextBytes(noise);
        File.WriteAllBytes(Path.Combine(sources, "apps", "puzzle", "raw", "big.bin"), noise);
        return sources;
    }

    (ProgramRunner.Result Result, string Log) Walk(string sources, string walk, string device, string shots, bool offline)
    {
        var log = Path.Combine(_trees.Root, walk + ".log");
        string[] args = ["--data", Path.Combine(_trees.Root, "data"), "--cache", Path.Combine(_trees.Root, "cache"), "--content", sources,
            "--device", device, "--walk", Fixture(walk), "--shots", shots, "--log", log];
        var result = ProgramRunner.Run(offline ? [.. args, "--offline"] : args, underXvfb: true, timeoutSeconds: 240);
        return (result, File.Exists(log) ? File.ReadAllText(log) : "");
    }

    [Fact]
    public void A_game_is_installed_played_and_removed_on_a_phone_then_offline_on_a_tablet()
    {
        var shots = Path.Combine(Repository.Root, "TestResults", "screens", "main-page-walk");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        output.WriteLine("screenshots: " + shots);
        var sources = Sources();
        var data = Path.Combine(_trees.Root, "data");

        var (first, firstLog) = Walk(sources, "first-start.walk", "phone", shots, offline: false);
        Assert.True(first.ExitCode == 0, first.Output + first.Errors);
        Assert.Contains("CopyFile:", firstLog);
        // The servers hold newer main-app files than the package: the first start fetched them.
        Assert.Equal(ContentTrees.Md5Of(Path.Combine(sources, "updates", "mainapp", "raw", "strings.json")), ContentTrees.Md5Of(Path.Combine(data, "mainappraw", "strings.json")));
        Assert.Contains("MainPage>>> installed puzzle", firstLog);
        Assert.Contains("MainPage>>> entering puzzle", firstLog);
        Assert.Contains("MainPage>>> rewarded ad watched", firstLog);
        Assert.True(File.Exists(Path.Combine(data, "puzzleraw", "big.bin")));

        var (second, secondLog) = Walk(sources, "second-start.walk", "tablet", shots, offline: true);
        Assert.True(second.ExitCode == 0, second.Output + second.Errors);
        Assert.DoesNotContain("CopyFile:", secondLog);
        Assert.Contains("MainPage>>> entering puzzle", secondLog);
        Assert.Contains("ParentalGate: passed: remove_game", secondLog);
        Assert.Contains("MainPage>>> removed puzzle", secondLog);
        Assert.False(Directory.Exists(Path.Combine(data, "puzzle")));
        Assert.False(Directory.Exists(Path.Combine(data, "puzzleraw")));

        string[] expected = ["1-main-page", "2-installing", "3-installed", "4-in-game", "5-rewarded-ad", "6-reward-stars", "7-offline-main-page", "8-remove-question", "8b-remove-gate", "9-removed"];
        Assert.Equal(expected, Directory.GetFiles(shots, "*.png").Select(Path.GetFileNameWithoutExtension).Order());
    }

    [Fact]
    public void Offline_a_tap_on_a_missing_game_shows_the_no_network_picture_at_once()
    {
        var shots = Path.Combine(Path.GetTempPath(), "kids-shell-shots", "main-page-offline");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        output.WriteLine("screenshots: " + shots);

        var (run, log) = Walk(ContentSources.Folder, "offline-missing-game.walk", "phone", shots, offline: true);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        static int FrameOf(string line) => int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"\[frame (\d+)\]").Groups[1].Value);
        var lines = log.Split('\n');
        var tap = FrameOf(lines.First(l => l.Contains("walk: line 5: tap Canvas/Games/animals", StringComparison.Ordinal)));
        var answer = FrameOf(lines.First(l => l.Contains("MainPage>>> no network for animals", StringComparison.Ordinal)));
        Assert.InRange(answer - tap, 0, 5);
        Assert.DoesNotContain("CheckURL:", log);
        Assert.True(File.Exists(Path.Combine(shots, "no-network.png")));
    }

    public void Dispose() => _trees.Dispose();
}
