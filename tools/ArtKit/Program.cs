using ArtKit;

// Draws every picture and sound of the launch page and the sample main app into the repository,
// so each asset can be made again from code: dotnet run --project tools/ArtKit [-- REPOSITORY]
var root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRepository();
LaunchArt.Write(Path.Combine(root, "src", "Shell", "Resources", "launch"));
MainPageArt.Write(Path.Combine(root, "content", "apps", "mainapp", "bundles"));
ShapesArt.Write(Path.Combine(root, "content", "apps", "shapes", "bundles"));
DressupArt.Write(Path.Combine(root, "content", "apps", "dressup", "bundles"));
DressupFigureArt.WriteWardrobe(Path.Combine(root, "content", "apps", "mainapp", "raw", "model", "player"));
Console.WriteLine("art written below " + root);
return 0;

static string FindRepository()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Shell.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run inside the repository or name it as the first argument");
}
