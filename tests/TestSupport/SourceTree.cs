namespace TestSupport;

/// <summary>Copies of source folders for tests that change or build them.</summary>
public static class SourceTree
{
    /// <summary>Copies every file below <paramref name="from"/> to the same place below <paramref name="to"/>, leaving out build outputs ("bin", "obj").</summary>
    public static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
