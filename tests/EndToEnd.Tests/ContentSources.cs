/*
 * Walks from the test's base directory up to the file system root and keeps the first content
 * folder holding config.json; the search runs once, and its failure surfaces as a type
 * initialisation error.
 */
namespace EndToEnd.Tests;

/// <summary>The repository's sample content sources, found upward from the test's folder.</summary>
public static class ContentSources
{
    public static string Folder { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "config.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content/ folder with config.json above " + AppContext.BaseDirectory);
    }
}
