/*
 * Runs the program's headless jobs as separate processes against a real nginx that serves a built
 * server tree, and judges them by exit code, result lines and the files on the device. One test
 * takes a single data directory through update, install, precache and a second update, so each job
 * starts from what the earlier ones left. The other points an install at an nginx with an empty
 * root and expects it to fail.
 */
namespace EndToEnd.Tests.Update;

public sealed class NginxIntegrationTests : IDisposable
{
    readonly ContentTrees _trees = new();

    public void Dispose() => _trees.Dispose();

    [Fact]
    public void A_builders_server_tree_on_nginx_updates_the_main_app_installs_and_pre_caches_sub_apps_headless()
    {
        Assert.True(NginxServer.IsInstalled, "nginx is missing: run scripts/install-deps.sh");
        // What ships with the app is one build; the server carries a later one with a changed and a new file.
        var sources = _trees.CopyOfSample("src");
        // This build must come before the two writes below: both builds read the same source
        // folder, so a later one would already hold the new texts and leave the update nothing to
        // fetch.
        var shipped = _trees.Build(sources, "shipped");
        File.WriteAllText(Path.Combine(sources, "apps", "mainapp", "bundles", "mainapp_main", "title.txt"), "Main page, updated\n");
        File.WriteAllText(Path.Combine(sources, "apps", "mainapp", "files", "texts", "news.txt"), "Something new\n");
        var published = _trees.Build(sources, "published");
        using var nginx = new NginxServer(Path.Combine(published, "server"));
        var data = Path.Combine(_trees.Root, "device");
        string[] common = ["--package", Path.Combine(shipped, "package"), "--data", data, "--server", nginx.BaseAddress];

        var update = ProgramRunner.Run(["--run", "update", .. common]);
        Assert.Equal(0, update.ExitCode);
        // The output is split into trimmed lines, so the result has to be a whole line and not
        // just part of a longer one.
        Assert.Contains("result: OnComplete mainapp", update.Output.Split('\n').Select(l => l.TrimEnd()));
        AssertMatchesList(data, Path.Combine(published, "server", "android", "test", "1", "mainapp.txt"));

        var install = ProgramRunner.Run(["--run", "install", "puzzle", .. common]);
        Assert.Equal(0, install.ExitCode);
        Assert.Contains("result: OnComplete puzzle", install.Output.Split('\n').Select(l => l.TrimEnd()));
        AssertMatchesList(data, Path.Combine(published, "server", "android", "test", "1", "puzzle.txt"));

        // Puzzle is already installed at this point, so the checks that follow look at music, the
        // sub-app this job still has to bring in.
        var precache = ProgramRunner.Run(["--run", "precache", "puzzle,music", .. common]);
        Assert.Equal(0, precache.ExitCode);
        Assert.Contains("result: OnBGDComplete music", precache.Output.Split('\n').Select(l => l.TrimEnd()));
        AssertMatchesList(data, Path.Combine(published, "server", "android", "test", "1", "music.txt"));

        var again = ProgramRunner.Run(["--run", "update", .. common]);
        Assert.Contains("result: OnNoUpdate mainapp", again.Output.Split('\n').Select(l => l.TrimEnd()));
        // The shipped build has no news.txt, so it can reach the device only through a request to
        // nginx. The match stops at "?ran=" because the value after it is not checked.
        Assert.Contains(nginx.AccessLog(), l => l.StartsWith("GET /android/test/1/mainapp/texts/news.txt?ran=", StringComparison.Ordinal));
    }

    [Fact]
    public void A_job_against_no_server_fails_with_exit_code_one()
    {
        var shipped = _trees.Build(ContentTrees.SampleSources, "shipped");
        // The server is up and answers, but its root is an empty folder, so no list or file can be
        // found there.
        using var nginx = new NginxServer(Directory.CreateDirectory(Path.Combine(_trees.Root, "empty")).FullName);
        var result = ProgramRunner.Run(["--run", "install", "puzzle", "--package", Path.Combine(shipped, "package"),
            "--data", Path.Combine(_trees.Root, "device"), "--server", nginx.BaseAddress]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("result: OnFail puzzle", result.Output.Split('\n').Select(l => l.TrimEnd()));
    }

    /// <summary>Every file the list names is on the device with the list's digest, and the version file is the list.</summary>
    static void AssertMatchesList(string data, string list)
    {
        // The list is read from the published build, not from the device, so a stale device list
        // cannot vouch for stale files.
        foreach (var (path, digest) in ContentTrees.ReadList(list)) Assert.Equal(digest, ContentTrees.Md5Of(Path.Combine(data, path)));
        Assert.Equal(File.ReadAllText(list), File.ReadAllText(Path.Combine(data, Path.GetFileName(list))));
    }
}
