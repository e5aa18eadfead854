/*
 * Turns the program's arguments into one immutable record. The static options describe names, help
 * texts and value checks; Build gathers them into the root command, and Parse runs it and reads
 * the values back through the same option objects. Parse ends in one of three ways: help
 * requested, an error text, or usable settings, so callers check Help and the error before reading
 * the rest.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace ContentServer;

/// <summary>The command line of the content server program.</summary>
internal sealed record CommandLine(string? Root, int Port, string? CollectorFolder, bool ControlEnabled, bool Help, int? ExitWith = null)
{
    static readonly Option<string> RootOption = new("--root")
    {
        HelpName = "DIR",
        Description = "server tree to serve (platform folder, build folder, version folder, files)",
    };

    static readonly Option<int> PortOption = new("--port")
    {
        HelpName = "N",
        Description = "port to listen on; 0 (the default) picks a free one",
        CustomParser = r =>
        {
            var text = r.Tokens[0].Value;
            // NumberStyles.None admits digits alone, so "+80" and " 80" fail; 65535 passes and
            // 65536 is an error.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535) return port;
            r.AddError($"--port needs a number from 0 to 65535, not \"{text}\"");
            // Needed to satisfy the signature; the added error makes Parse discard this value.
            return 0;
        },
    };

    static readonly Option<string> CollectOption = new("--collect") { HelpName = "DIR", Description = "folder that receives collected.jsonl from POST /collect" };
    static readonly Option<bool> NoControlOption = new("--no-control") { Description = "switch off the /_control/ endpoint (faults, request log)" };

    /// <summary>
    /// Nullable so that a missing option reads as null, meaning no process to watch, instead of 0.
    /// </summary>
    static readonly Option<int?> ExitWithOption = new("--exit-with")
    {
        HelpName = "PID",
        Description = "stop when the process PID ends (a program that embeds the server passes its own)",
    };

    /// <summary>
    /// Must stay below the options: static initializers run in textual order, and Build would
    /// otherwise add null fields.
    /// </summary>
    static readonly RootCommand Command = Build();

    static RootCommand Build()
    {
        var command = new RootCommand("""
            ContentServer: serves a content server tree on 127.0.0.1.
            Prints "listening: http://127.0.0.1:PORT/" once it serves; stops on Ctrl+C or SIGTERM.
            Exit codes: 0 stopped, 1 could not serve, 2 bad command line.
            """);
        command.Options.Add(RootOption);
        command.Options.Add(PortOption);
        command.Options.Add(CollectOption);
        command.Options.Add(NoControlOption);
        command.Options.Add(ExitWithOption);
        command.Validators.Add(r =>
        {
            if (r.GetResult(RootOption) is null) r.AddError("--root DIR is required");
        });
        return command;
    }

    static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>Reads the arguments; the error text is set when they cannot be used.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, out string? error)
    {
        var parsed = Command.Parse(args, Configuration);
        var help = parsed.Action is HelpAction;
        // Help wins over errors, since "--help" alone also lacks the required --root.
        error = help || parsed.Errors.Count == 0 ? null : string.Join("; ", parsed.Errors.Select(e => e.Message));
        if (help || error is not null) return new CommandLine(null, 0, null, ControlEnabled: true, help);
        return new CommandLine(parsed.GetValue(RootOption), parsed.GetValue(PortOption), parsed.GetValue(CollectOption), !parsed.GetValue(NoControlOption), help,
            parsed.GetValue(ExitWithOption));
    }

    /// <summary>Writes the generated help: every option with its value and meaning.</summary>
    public static void WriteHelp(TextWriter output) => Command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
}
