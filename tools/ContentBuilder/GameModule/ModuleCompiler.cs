using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace ContentBuilder.GameModule;

/// <summary>
/// Compiles the game-code module's sources into an assembly image, against the libraries, the
/// engine and the shell that this builder runs with, which are the ones the app carries.
/// </summary>
internal static class ModuleCompiler
{
    public const string AssemblyName = "GameModule";

    /// <summary>The file of a library of the running runtime, such as "System.Core.dll".</summary>
    public static string LibraryPath(string library) => Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, library);

    /// <summary>The module's bytes; the same sources always give the same bytes.</summary>
    public static byte[] Compile(string projectFolder)
    {
        // The project's own files and nothing else: it writes its usings out (GlobalUsings.cs).
        var trees = SourceFiles(projectFolder)
            .Select(file => CSharpSyntaxTree.ParseText(File.ReadAllText(file), Parse, RelativeName(projectFolder, file)))
            .ToList();
        var compilation = CSharpCompilation.Create(AssemblyName, trees, ReferencePaths().Select(path => (MetadataReference)MetadataReference.CreateFromFile(path)), Options);

        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        if (!result.Success)
        {
            var errors = result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).Select(d => d.ToString());
            throw new BuildException("the game-code module does not compile:\n  " + string.Join("\n  ", errors));
        }
        return image.ToArray();
    }

    /// <summary>
    /// The digest of everything the module's bytes follow from: the compiler and its settings, each
    /// source file's name and text, and each assembly compiled against (by its identity, which a
    /// deterministic build derives from its content).
    /// </summary>
    public static string InputDigest(string projectFolder)
    {
        using var digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string text) => digest.AppendData(Encoding.UTF8.GetBytes(text + "\n"));
        Add(typeof(CSharpCompilation).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "");
        Add(Parse.LanguageVersion + "|" + Options.OptimizationLevel + "|" + Options.NullableContextOptions);
        foreach (var file in SourceFiles(projectFolder))
        {
            var bytes = File.ReadAllBytes(file);
            Add(RelativeName(projectFolder, file) + "|" + bytes.Length);
            digest.AppendData(bytes);
        }
        foreach (var path in ReferencePaths()) Add(Path.GetFileName(path) + "|" + ModuleVersionId(path));
        return Convert.ToHexStringLower(digest.GetHashAndReset());
    }

    static readonly CSharpParseOptions Parse = new(LanguageVersion.Latest);

    static readonly CSharpCompilationOptions Options = new(OutputKind.DynamicallyLinkedLibrary,
        optimizationLevel: OptimizationLevel.Release, nullableContextOptions: NullableContextOptions.Enable, deterministic: true);

    static string RelativeName(string projectFolder, string file) => Path.GetRelativePath(projectFolder, file).Replace('\\', '/');

    static Guid ModuleVersionId(string assembly)
    {
        using var reader = new PEReader(File.OpenRead(assembly));
        var metadata = reader.GetMetadataReader();
        return metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
    }

    static IEnumerable<string> SourceFiles(string projectFolder) =>
        Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(projectFolder, f).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal);

    /// <summary>Every assembly the runtime trusts for this process: the libraries, the engine, the shell and theirs.</summary>
    static IEnumerable<string> ReferencePaths()
    {
        var trusted = (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var shell = typeof(Shell.Launch.LoadDll).Assembly.Location;
        return trusted.Append(shell).Distinct(StringComparer.Ordinal).Where(IsManagedAssembly);
    }

    static bool IsManagedAssembly(string path)
    {
        try
        {
            System.Reflection.AssemblyName.GetAssemblyName(path);
            return true;
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException)
        {
            return false;
        }
    }
}
