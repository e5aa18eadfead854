using System.IO.Compression;
using ContentBuilder;

namespace Shell.Tests.Launch;

/// <summary>
/// A content build made once for the launch tests by the content builder: a small main app plus the
/// repository's game-code module, compiled and signed. Tests unpack its "bytes.zip" as a device does.
/// </summary>
public sealed class BuiltContent : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "built-content-" + Guid.NewGuid().ToString("N"));

    public BuiltContent()
    {
        var source = Path.Combine(_root, "source");
        Directory.CreateDirectory(Path.Combine(source, "apps", "mainapp", "files"));
        File.WriteAllText(Path.Combine(source, "config.json"), """{ "wrapVersion": 1, "resVersion": 1, "timeOut": 10, "subappName": [], "subappVersion": [] }""");
        File.WriteAllText(Path.Combine(source, "apps", "mainapp", "files", "hello.txt"), "hello");
        SourceTree.Copy(Path.Combine(RepositoryRoot, "content", "GameModule"), Path.Combine(source, "GameModule"));
        Output = Path.Combine(_root, "out");
        ContentBuild.Run(source, Output);
    }

    public string Output { get; }

    public string PackageFolder => ContentBuild.PackageFolder(Output);

    /// <summary>Unpacks the package's "bytes.zip" into a data directory, as the first-run extraction does.</summary>
    public void ExtractBytesInto(string dataPath) => ZipFile.ExtractToDirectory(Path.Combine(PackageFolder, "bytes.zip"), dataPath, overwriteFiles: true);

    public static string RepositoryRoot => Repository.Root;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The launch tests, which share one content build.</summary>
[CollectionDefinition(Name)]
public sealed class BuiltContentCollection : ICollectionFixture<BuiltContent>
{
    public const string Name = "Built content";
}
