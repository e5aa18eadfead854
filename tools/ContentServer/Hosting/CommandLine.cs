using System.Globalization;

namespace ContentServer;

/// <summary>The command line of the content server program.</summary>
internal sealed record CommandLine(string? Root, int Port, string? CollectorFolder, bool ControlEnabled, bool Help)
{
    public const string Usage = """
        ContentServer: serves a content server tree on 127.0.0.1.

        Usage: ContentServer --root DIR [--port N] [--collect DIR] [--no-control]

          --root DIR      server tree to serve (platform folder, build folder, version folder, files)
          --port N        port to listen on; 0 (the default) picks a free one
          --collect DIR   folder that receives collected.jsonl from POST /collect
          --no-control    switch off the /_control/ endpoint (faults, request log)
          --help          show this text

        Prints "listening: http://127.0.0.1:PORT/" once it serves; stops on Ctrl+C or SIGTERM.
        """;

    /// <summary>Reads the arguments; the error text is set when they cannot be used.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, out string? error)
    {
        var line = new CommandLine(null, 0, null, true, false);
        error = null;
        for (var index = 0; index < args.Count; index++)
        {
            var name = args[index];
            string? Value() => index + 1 < args.Count ? args[++index] : null;
            switch (name)
            {
                case "--help" or "-h":
                    return line with { Help = true };
                case "--root":
                    line = line with { Root = Value() ?? Missing(name, ref error) };
                    break;
                case "--collect":
                    line = line with { CollectorFolder = Value() ?? Missing(name, ref error) };
                    break;
                case "--no-control":
                    line = line with { ControlEnabled = false };
                    break;
                case "--port":
                    var text = Value();
                    if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535)
                        line = line with { Port = port };
                    else error ??= $"--port needs a number from 0 to 65535, not \"{text}\"";
                    break;
                default:
                    error ??= $"unknown argument \"{name}\"";
                    break;
            }
        }
        if (line.Root is null) error ??= "--root DIR is required";
        return line;
    }

    private static string? Missing(string name, ref string? error)
    {
        error ??= $"{name} needs a value";
        return null;
    }
}
