using System.Reflection;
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
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        // The project's own files and nothing else: it writes its usings out (GlobalUsings.cs).
        var trees = SourceFiles(projectFolder)
            .Select(file => CSharpSyntaxTree.ParseText(File.ReadAllText(file), parse, Path.GetRelativePath(projectFolder, file).Replace('\\', '/')))
            .ToList();

        var options = new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary,
            optimizationLevel: OptimizationLevel.Release, nullableContextOptions: NullableContextOptions.Enable, deterministic: true);
        var compilation = CSharpCompilation.Create(AssemblyName, trees, References(), options);

        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        if (!result.Success)
        {
            var errors = result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).Select(d => d.ToString());
            throw new BuildException("the game-code module does not compile:\n  " + string.Join("\n  ", errors));
        }
        return image.ToArray();
    }

    static IEnumerable<string> SourceFiles(string projectFolder) =>
        Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(projectFolder, f).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal);

    /// <summary>Every assembly the runtime trusts for this process: the libraries, the engine, the shell and theirs.</summary>
    static IEnumerable<MetadataReference> References()
    {
        var trusted = (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var shell = typeof(Shell.Launch.LoadDll).Assembly.Location;
        return trusted.Append(shell).Distinct(StringComparer.Ordinal)
            .Where(IsManagedAssembly)
            .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path));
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
