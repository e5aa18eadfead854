using ContentBuilder;
using ContentServer;
using Desktop.Content;

namespace Faults.Tests;

/// <summary>
/// What every row starts from, made once: the sample content built as shipped with the app and as
/// published later (changed main-app and puzzle files), and a device that installed the shipped
/// build (main app updated, puzzle installed). Every row then runs at once, each on its own
/// copies, a few at a time; a row's test waits for its own outcome.
/// </summary>
public sealed class FaultWorld : IDisposable
{
    readonly Dictionary<string, Lazy<Task<RowOutcome>>> _runs;
    readonly SemaphoreSlim _slots = new(Math.Max(4, Environment.ProcessorCount - 2));

    public FaultWorld()
    {
        Directory.CreateDirectory(Root);
        var sources = CopySample(Path.Combine(Root, "src"));
        Shipped = Build(sources, "shipped");
        Publish(sources);
        // The same signing key, so the launch takes the later build's game-code module.
        var key = Path.Combine("keys", "module-signing-key.pem");
        Directory.CreateDirectory(Path.Combine(Root, "published", "keys"));
        File.Copy(Path.Combine(Shipped, key), Path.Combine(Root, "published", key));
        Published = Build(sources, "published");
        Golden = Path.Combine(Root, "golden");
        InstallShipped();
        GoldenFiles = Installed.Of(Golden);
        var runner = new RowRunner(this);
        // The slowest faults (stalls that wait out the watchdog, slow servers) start first.
        _runs = FaultTable.Rows.OrderByDescending(RowRunner.ExpectedSeconds)
            .ToDictionary(r => r.Name, r => new Lazy<Task<RowOutcome>>(() => Limited(() => runner.Run(r))));
        foreach (var run in _runs.Values) _ = run.Value;
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kids-faults-" + Guid.NewGuid().ToString("N")[..8]);
    public string Shipped { get; }
    public string Published { get; }

    /// <summary>The device before any row: the shipped build installed.</summary>
    public string Golden { get; }

    public IReadOnlyDictionary<string, string> GoldenFiles { get; }

    public Task<RowOutcome> OutcomeOf(string row) => _runs[row].Value;

    /// <summary>The list the published server carries for an app.</summary>
    public string PublishedList(string app) => Path.Combine(ContentBuild.ServerFolder(Published), RowFolders.RootPath + app + ".txt");

    async Task<RowOutcome> Limited(Func<RowOutcome> run)
    {
        await _slots.WaitAsync().ConfigureAwait(false);
        try
        {
            return await Task.Run(run).ConfigureAwait(false);
        }
        finally
        {
            _slots.Release();
        }
    }

    // The shipped build's servers hold what its package holds, so the golden device is the package:
    // the sample's server-only updates are left out.
    static string CopySample(string target)
    {
        var copy = SourceTree.Copy(EmbeddedContent.FindSources() ?? throw new InvalidOperationException("content/ not found"), target);
        var updates = Path.Combine(copy, "updates");
        if (Directory.Exists(updates)) Directory.Delete(updates, recursive: true);
        return copy;
    }

    string Build(string sources, string name)
    {
        var output = Path.Combine(Root, name);
        ContentBuild.Run(sources, output);
        return output;
    }

    // Later content: a changed and a new main-app file, a changed puzzle (big enough to be cut part way).
    static void Publish(string sources)
    {
        var random = new Random(17);
        var big = new byte[64 * 1024];
        random.NextBytes(big);
        File.WriteAllText(Path.Combine(sources, "apps", "mainapp", "files", "texts", "title.txt"), "Main page, published later\n");
        File.WriteAllBytes(Path.Combine(sources, "apps", "mainapp", "files", "texts", "big.bin"), big);
        random.NextBytes(big);
        File.WriteAllText(Path.Combine(sources, "apps", "puzzle", "files", "texts", "title.txt"), "Puzzle, published later\n");
        File.WriteAllBytes(Path.Combine(sources, "apps", "puzzle", "files", "texts", "big.bin"), big[..16_000]);
    }

    void InstallShipped()
    {
        using var server = new ContentServerHost(new ContentServerOptions { ControlEnabled = false });
        var address = server.Start(ContentBuild.ServerFolder(Shipped));
        foreach (var job in new[] { new[] { "update" }, ["install", "puzzle"] })
        {
            var run = ProgramRunner.Run(["--run", .. job, "--platform", "android", "--package", ContentBuild.PackageFolder(Shipped),
                "--data", Golden, "--cache", Path.Combine(Root, "golden-cache"), "--server", address]);
            if (run.ExitCode != 0) throw new InvalidOperationException("the shipped build did not install: " + run.Output + run.Errors);
        }
    }

    public void Dispose()
    {
        // A filtered run awaits only some rows; the others must end (and unmount) before their folders go.
        var all = Task.WhenAll(_runs.Values.Select(r => r.Value));
        try { all.Wait(TimeSpan.FromSeconds(300)); }
        catch (AggregateException) { }
        var outcomes = _runs.Values.Where(r => r.IsValueCreated && r.Value.IsCompletedSuccessfully).Select(r => r.Value.Result).ToList();
        FaultReport.Write(outcomes);
        try { Directory.Delete(Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
