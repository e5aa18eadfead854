/*
 * Guards the split between the program and the tools from two sides: the library names in the
 * built Desktop.deps.json, and the text of the project files under src. The first needs that file
 * beside the test assembly.
 */
using System.Text.Json;

namespace EndToEnd.Tests.Program;

/// <summary>The program links none of the tools: the builder's drawing library and compiler stay out of it.</summary>
public sealed class ProgramDependencyTests
{
    [Theory]
    [InlineData("SkiaSharp")]
    [InlineData("Microsoft.CodeAnalysis")]
    [InlineData("ContentBuilder")]
    [InlineData("ContentServer")]
    [InlineData("ArtKit")]
    public void The_program_does_not_depend_on(string library)
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Desktop.deps.json")));
        var libraries = deps.RootElement.GetProperty("libraries").EnumerateObject().Select(l => l.Name).ToList();

        // Finding Shell/ proves the list was read and its names have the name/version form, so an
        // absence below means something.
        Assert.Contains(libraries, l => l.StartsWith("Shell/", StringComparison.Ordinal));
        Assert.DoesNotContain(libraries, l => l.StartsWith(library, StringComparison.Ordinal));
    }

    [Fact]
    public void No_project_under_src_refers_to_tools()
    {
        var projects = Directory.GetFiles(Path.Combine(Repository.Root, "src"), "*.csproj", SearchOption.AllDirectories);

        Assert.NotEmpty(projects);
        // Backslashes become slashes first, so a reference written as ..\tools\X is caught too.
        Assert.All(projects, project => Assert.DoesNotContain("tools/", File.ReadAllText(project).Replace('\\', '/')));
    }
}
