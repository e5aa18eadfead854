/*
 * Turns the words after "--run" into a checked job request. Parse tries the guarded case of a kind
 * first; when its guard fails, the same word falls through to the unguarded case further down,
 * which throws that kind's own usage message.
 */
namespace Desktop.Jobs;

public enum JobKind
{
    Update = 0,
    Install = 1,
    Precache = 2,
    Enter = 3,
}

/// <summary>A headless job of the command line: what to run, and on which sub-apps.</summary>
public sealed record JobRequest(JobKind Kind, IReadOnlyList<string> Apps)
{
    /// <summary>Reads "--run KIND [NAMES]"; throws <see cref="FormatException"/> with a clear message.</summary>
    public static JobRequest Parse(string kind, string? argument) => kind switch
    {
        "update" when argument is null => new(JobKind.Update, []),
        "install" when IsName(argument) => new(JobKind.Install, [argument!]),
        "precache" when argument is not null && argument.Split(',').All(IsName) => new(JobKind.Precache, argument.Split(',')),
        "enter" when IsName(argument) => new(JobKind.Enter, [argument!]),
        "update" => throw new FormatException("--run update takes no name"),
        "install" => throw new FormatException("--run install needs one sub-app name"),
        "precache" => throw new FormatException("--run precache needs sub-app names separated by ','"),
        "enter" => throw new FormatException("--run enter needs one sub-app name"),
        _ => throw new FormatException($"unknown job '{kind}' (update, install NAME, precache A,B, enter NAME)"),
    };

    /// <summary>
    /// Names become path parts such as "NAME/NAME_main.pak3d", so dots, slashes and spaces are
    /// refused. Empty is refused too: "a,,b" splits into "a", "" and "b", and the whole list fails.
    /// </summary>
    static bool IsName(string? name) => !string.IsNullOrEmpty(name) && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
}
