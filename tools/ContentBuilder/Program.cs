using ContentBuilder;

const string Usage = """
    Usage: dotnet run --project tools/ContentBuilder -- --source DIR --out DIR

      --source DIR   the content source tree (config.json, deployment.json, apps/NAME/{bundles,files,raw})
      --out DIR      where to write stage/, package/, package-ios/ and server/
      --help         show this text
    """;

string? source = null, output = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--source" when i + 1 < args.Length: source = args[++i]; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--help" or "-h": Console.WriteLine(Usage); return 0;
        default: Console.Error.WriteLine("ContentBuilder: unknown or incomplete option '" + args[i] + "' (see --help)"); return 2;
    }
}
if (source is null || output is null)
{
    Console.Error.WriteLine("ContentBuilder: --source and --out are both needed (see --help)");
    return 2;
}
try
{
    var report = ContentBuild.Run(source, output);
    Console.WriteLine($"ContentBuilder: {report.Apps} apps, {report.FilesChanged} files written, {report.FilesRemoved} removed");
    return 0;
}
catch (BuildException e)
{
    Console.Error.WriteLine("ContentBuilder: " + e.Message);
    return 1;
}
