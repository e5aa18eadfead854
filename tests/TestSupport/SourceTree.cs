namespace TestSupport;

/// <summary>Copies of source trees (the sample content) without their build outputs.</summary>
public static class SourceTree
{
    /// <summary>Copies every file below <paramref name="from"/> into <paramref name="to"/>, leaving out "bin" and "obj" folders; returns <paramref name="to"/>.</summary>
    public static string Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}
