using System.Text.Json;
using Engine.Content;
using Shell.Store;

namespace ContentBuilder;

/// <summary>One app of the content: its name, server version, and its staged files by data-directory path.</summary>
internal sealed class StagedApp(string name, int version)
{
    public string Name { get; } = name;
    public int Version { get; } = version;

    /// <summary>Path relative to the data directory ("mainapp/x.pak3d") → staged file on disk; steps staging side by side lock it.</summary>
    public SortedDictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>The files below one top folder of the data directory ("mainapp", "mainappraw", "bytes").</summary>
    public IEnumerable<(string EntryPath, string File)> Below(string folder) =>
        Files.Where(f => f.Key.StartsWith(folder + "/", StringComparison.Ordinal)).Select(f => (f.Key, f.Value));
}

/// <summary>What the build steps share: the source tree, the configuration, the staged apps and the outputs.</summary>
internal sealed class BuildContext
{
    public const string MainApp = "mainapp";

    static readonly JsonSerializerOptions ConfigJson = new() { IncludeFields = true };

    public BuildContext(string sourceRoot, string outputRoot)
    {
        SourceRoot = Path.GetFullPath(sourceRoot);
        OutputRoot = Path.GetFullPath(outputRoot);
        var configPath = Path.Combine(SourceRoot, "config.json");
        if (!File.Exists(configPath)) throw new BuildException("no config.json in " + SourceRoot);
        ConfigText = File.ReadAllText(configPath);
        try
        {
            Config = JsonSerializer.Deserialize<AppConst.Config>(ConfigText, ConfigJson) ?? throw new BuildException("config.json is not an object");
        }
        catch (JsonException e)
        {
            throw new BuildException("config.json: " + e.Message);
        }
        Stage = new OutputFolder(ContentBuildOutput.StageFolder(outputRoot));
        Package = new OutputFolder(ContentBuildOutput.PackageFolder(outputRoot));
        PackageIos = new OutputFolder(ContentBuildOutput.PackageIosFolder(outputRoot));
        Server = new OutputFolder(ContentBuildOutput.ServerFolder(outputRoot));
        Edge = new OutputFolder(Path.Combine(outputRoot, "edge"));
    }

    public string SourceRoot { get; }
    public string OutputRoot { get; }
    public string ConfigText { get; }
    public AppConst.Config Config { get; }

    /// <summary>The apps' files as they lie in a device's data directory.</summary>
    public OutputFolder Stage { get; }

    /// <summary>The package directory of Android and desktop builds: archives and version files.</summary>
    public OutputFolder Package { get; }

    /// <summary>The package folder of iOS builds, which the device copies as a tree: unpacked folders and version files.</summary>
    public OutputFolder PackageIos { get; }

    /// <summary>The server tree: platform folder, build folder, version folder, then each app's files.</summary>
    public OutputFolder Server { get; }

    /// <summary>What an operator puts beside the server tree: the cache headers an origin sends for it.</summary>
    public OutputFolder Edge { get; }

    public List<StagedApp> Apps { get; } = [];

    /// <summary>The build's archive packer, shared by the steps that pack the same files.</summary>
    public PackageZip Zips { get; } = new();

    /// <summary>Each app's file list text, filled by the file-list step.</summary>
    public Dictionary<string, string> FileLists { get; } = new(StringComparer.Ordinal);

    /// <summary>Where compiled game-code modules are kept for later builds; null: compiled at every build.</summary>
    public string? ModuleCache { get; init; }

    /// <summary>The compiled game-code module, set by the compile step when the sources hold one.</summary>
    public byte[]? ModuleImage { get; set; }

    /// <summary>The game-code module's public signing key (base64), set when the build made a module.</summary>
    public string? ModulePublicKey { get; set; }

    public string AppsFolder => Path.Combine(SourceRoot, "apps");

    /// <summary>The art the build draws, laid out like the sources.</summary>
    public string GeneratedRoot => Path.Combine(OutputRoot, "art");

    /// <summary>The version folder an app is published under: <c>wrapVersion</c> for the main app, its own for a sub-app.</summary>
    public int VersionOf(string app)
    {
        if (app == MainApp) return Config.wrapVersion;
        var index = Config.subappName?.IndexOf(app) ?? -1;
        if (index < 0 || Config.subappVersion is null || index >= Config.subappVersion.Count)
            throw new BuildException("sub-app '" + app + "' has no entry in subappName/subappVersion of config.json");
        return Config.subappVersion[index];
    }

    /// <summary>The sub-apps that ship inside the package: both platforms' built-in lists.</summary>
    public IReadOnlySet<string> BuiltInSubApps =>
        (Config.androidLocalPro + "," + Config.iosLocalPro).Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
}

/// <summary>A fault of the content sources, reported to the operator as one line.</summary>
public sealed class BuildException(string message) : Exception(message);
