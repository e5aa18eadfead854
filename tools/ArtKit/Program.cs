using ArtKit;

// Draws the launch page's pictures and sounds into the shell's built-in resources (the program's own
// build takes them from there), and, with "--content DIR", the content's art (the main page's and
// every game's) into DIR to look at; the content builder draws that itself at every build:
// dotnet run --project tools/ArtKit [-- REPOSITORY] [--content DIR]
var at = Array.IndexOf(args, "--content");
var content = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
var rest = args.Where((_, i) => content is null || (i != at && i != at + 1)).ToArray();
var root = rest.Length > 0 ? Path.GetFullPath(rest[0]) : FindRepository();
LaunchArt.Write(Path.Combine(root, "src", "Shell", "Resources", "launch"));
Console.WriteLine("launch art written below " + root);
if (content is not null)
{
    ContentArt.Write(Path.GetFullPath(content));
    Console.WriteLine("content art written below " + Path.GetFullPath(content));
}
return 0;

static string FindRepository()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Shell.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run inside the repository or name it as the first argument");
}
