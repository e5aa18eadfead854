/*
 * Turns the command line into one call of ContentBuild.Run and its outcome into the process's exit
 * code. The options and the action are only declared first; nothing is built until the parsed line
 * is invoked at the end, after the error check.
 */
using System.CommandLine;
using ContentBuilder;

var source = new Option<string>("--source")
{
    HelpName = "DIR",
    Description = "the content source tree (config.json, deployment.json, apps/NAME/{bundles,files,raw})",
    Required = true,
};
var output = new Option<string>("--out")
{
    HelpName = "DIR",
    Description = "where to write stage/, package/, package-ios/ and server/",
    Required = true,
};
var moduleCache = new Option<string?>("--module-cache")
{
    HelpName = "DIR",
    Description = "where compiled game-code modules are kept for later builds on this machine (default: compiled at every build)",
};
var command = new RootCommand("""
    ContentBuilder: builds a content source tree into a package directory and a server tree.
    Prints each build step with its time on standard error, then one summary line.
    Exit codes: 0 built, 1 the sources cannot be built, 2 bad command line.
    """)
{
    source,
    output,
    moduleCache,
};
command.SetAction(parsed =>
{
    // Only a BuildException becomes a plain message and code 1; other exceptions are not handled
    // here.
    try
    {
        // The required options cannot be null here, as a missing one is a parse error.
        var report = ContentBuild.Run(parsed.GetValue(source)!, parsed.GetValue(output)!, step => Console.Error.WriteLine("ContentBuilder: " + step),
            parsed.GetValue(moduleCache));
        Console.WriteLine($"ContentBuilder: {report.Apps} apps, {report.FilesChanged} files written, {report.FilesRemoved} removed");
        return 0;
    }
    catch (BuildException e)
    {
        Console.Error.WriteLine("ContentBuilder: " + e.Message);
        return 1;
    }
});

// With no replacer, an argument that starts with "@" is taken literally, not expanded as a
// response file.
var line = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
// Help is let through, so it shows without the required options.
if (line.Errors.Count > 0 && line.Action is not System.CommandLine.Help.HelpAction)
{
    foreach (var error in line.Errors) Console.Error.WriteLine("ContentBuilder: " + error.Message);
    Console.Error.WriteLine("ContentBuilder: see --help");
    return 2;
}
return line.Invoke();
