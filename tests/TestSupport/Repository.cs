namespace TestSupport;

/// <summary>The repository the tests run in, found upward from the test's folder.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Shell.slnx above " + AppContext.BaseDirectory);
    }
}
