using ContentBuilder;

namespace GameModule.Tests;

/// <summary>The repository's content built once for the project's tests: every game's staged files, as a device holds them once installed.</summary>
public sealed class BuiltGames : IDisposable
{
    readonly string _output = Path.Combine(Path.GetTempPath(), "built-games-" + Guid.NewGuid().ToString("N"));

    public BuiltGames() => ContentBuild.Run(Path.Combine(Repository.Root, "content"), _output);

    /// <summary>A file of the server tree the build made ("sdk/media/icons/NAME.png").</summary>
    public string ServerFile(string path) => Path.Combine(_output, "server", path);

    /// <summary>Copies an app's staged files (its bundles, files and raw files) into a data directory.</summary>
    public void InstallInto(string dataPath, string app)
    {
        var stage = Path.Combine(_output, "stage");
        foreach (var folder in new[] { app, app + "raw" })
        {
            var from = Path.Combine(stage, folder);
            if (!Directory.Exists(from)) continue;
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(dataPath, folder, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_output, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The game tests, which share one build of the content.</summary>
[CollectionDefinition(Name)]
public sealed class BuiltGamesCollection : ICollectionFixture<BuiltGames>
{
    public const string Name = "Built games";
}
