/*
 * Starts the program as a child process with "--run enter" and judges each run by its exit code
 * and its printed result line. Each test has its own temp root holding the data and cache
 * directories, so its first run begins with nothing unpacked. The two failure tests use that first
 * run to fill the data directory, change files in it, and then run again on the same directories.
 */
namespace EndToEnd.Tests.Launch;

/// <summary>The program's road into a sub-app: extraction, the signed game-code module, the loading page.</summary>
public sealed class EnterAppTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-enter-" + Guid.NewGuid().ToString("N"));

    string[] Dirs => ["--data", Path.Combine(_root, "data"), "--cache", Path.Combine(_root, "cache"), .. ContentSources.Arguments];

    [Fact]
    public void The_built_in_sub_app_is_entered_through_the_module_s_loading_overlay()
    {
        var result = ProgramRunner.Run([.. Dirs, "--run", "enter", "coloring"]);
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        Assert.Contains("game-code module loaded", result.Output);
        Assert.Contains("result: OnEntered coloring", result.Output);
    }

    [Fact]
    public void An_app_whose_bundle_lacks_its_scene_is_an_error()
    {
        Assert.Equal(0, ProgramRunner.Run([.. Dirs, "--run", "enter", "coloring"]).ExitCode);
        // A bundle that loads but holds another app's scenes.
        var data = Path.Combine(_root, "data");
        // The file copied below is coloring's bundle under the other app's name, so the bundle
        // opens and the failure comes from looking up Nosuchgame_Main inside it.
        Directory.CreateDirectory(Path.Combine(data, "nosuchgame"));
        File.Copy(Path.Combine(data, "coloring", "coloring_main.pak3d"), Path.Combine(data, "nosuchgame", "nosuchgame_main.pak3d"));

        var result = ProgramRunner.Run([.. Dirs, "--run", "enter", "nosuchgame"]);
        Assert.True(result.ExitCode == 1, result.Output + result.Errors);
        Assert.Contains("result: OnFail nosuchgame", result.Output);
        Assert.Contains("no scene Nosuchgame_Main", result.Errors);
    }

    [Fact]
    public void A_tampered_module_is_refused_and_the_switch_never_happens()
    {
        var first = ProgramRunner.Run([.. Dirs, "--run", "enter", "coloring"]);
        Assert.Equal(0, first.ExitCode);
        // The extraction is done; flip one byte of the unpacked module.
        var module = Path.Combine(_root, "data", "bytes", "GameModule.dll.bytes");
        var bytes = File.ReadAllBytes(module);
        // XOR with 0xFF inverts all eight bits, so the byte differs whatever it held, while the
        // file keeps its length.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(module, bytes);

        // The directories are the same as before, so this run meets the altered module; the test
        // depends on a second start not unpacking over it.
        var second = ProgramRunner.Run([.. Dirs, "--run", "enter", "coloring"]);
        Assert.Equal(1, second.ExitCode);
        Assert.Contains("game-code module not loaded", second.Output);
        Assert.Contains("result: OnFail coloring", second.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
