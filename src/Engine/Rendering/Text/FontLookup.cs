using System.Diagnostics;
using System.Globalization;

namespace Engine.Rendering;

/// <summary>A face of a font file: the file and the face's index in it (0 unless the file is a collection).</summary>
public readonly record struct FontFace(string Path, int Index);

/// <summary>
/// Finds the faces of the default font chain: a sans face, then a face for Arabic script (with its
/// shaping rules and the letters of Urdu and Persian) and one with Chinese. Fontconfig is asked first (fc-match for
/// the best face of each, fc-list for any other); a role it cannot fill takes the first of the
/// fallback files that loads and covers it. A face counts only when it really has the role's glyph.
/// </summary>
public sealed class FontLookup
{
    /// <summary>Where Debian's font packages (fonts-dejavu-core, fonts-wqy-microhei, fonts-noto-core) put their faces.</summary>
    public static readonly IReadOnlyList<string> DebianFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    /// <summary>A part of the chain: the fontconfig pattern that asks for it, characters it must have, and whether it needs shaping rules.</summary>
    readonly record struct Role(string Pattern, int[] Samples, bool Shaped = false, string? Preferred = null);

    static readonly Role[] Roles =
    [
        new("sans-serif", ['A']),
        // Beh, and the Urdu and Persian letters a face made for Arabic alone lacks (heh goal, yeh barree,
        // farsi yeh, Persian digit one); joining needs the face's substitution rules. A plain text face
        // first: fontconfig's own list for Arabic starts with display faces (Kufi) by file name.
        new("sans-serif:lang=ar", [0x0628, 0x06C1, 0x06D2, 0x06CC, 0x06F1], Shaped: true, Preferred: "Noto Sans Arabic"),
        new("sans-serif:lang=zh-cn", [0x4E2D]),
    ];

    const string Format = "%{file}|%{index}\\n";
    static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(5);

    readonly string? _searchPath;
    readonly IReadOnlyList<string> _fallbackFiles;

    /// <param name="searchPath">Folders to find fc-match and fc-list in, PATH-style; the process's PATH when null.</param>
    /// <param name="fallbackFiles">Font files tried in order for a role fontconfig cannot fill; Debian's paths when null.</param>
    public FontLookup(string? searchPath = null, IReadOnlyList<string>? fallbackFiles = null)
    {
        _searchPath = searchPath;
        _fallbackFiles = fallbackFiles ?? DebianFiles;
    }

    /// <summary>The chain's faces in drawing order, each once; empty when no face at all is found.</summary>
    public IReadOnlyList<FontFace> Find()
    {
        var chain = new List<FontFace>();
        foreach (var role in Roles)
        {
            var face = FromFontconfig(role) ?? FromFallbacks(role);
            if (face is { } found && !chain.Contains(found)) chain.Add(found);
        }
        return chain;
    }

    FontFace? FromFontconfig(Role role)
    {
        var preferred = role.Preferred is { } family ? Run("fc-match", ["-f", Format, family]) : null;
        var best = Run("fc-match", ["-f", Format, role.Pattern]);
        var others = role.Pattern.IndexOf(':') is var colon and >= 0 ? Run("fc-list", ["-f", Format, role.Pattern[colon..]]) : null;
        var candidates = Faces(preferred).Concat(Faces(best)).Concat(Faces(others).OrderBy(f => f.Path, StringComparer.Ordinal).ThenBy(f => f.Index));
        foreach (var face in candidates)
            if (Covers(face, role)) return face;
        return null;
    }

    FontFace? FromFallbacks(Role role)
    {
        foreach (var path in _fallbackFiles)
            if (Covers(new FontFace(path, 0), role)) return new FontFace(path, 0);
        return null;
    }

    static bool Covers(FontFace face, Role role)
    {
        if (!File.Exists(face.Path)) return false;
        try
        {
            var parsed = TrueTypeFace.TryParse(File.ReadAllBytes(face.Path), face.Index);
            return parsed is not null && (!role.Shaped || parsed.HasSubstitutions) && role.Samples.All(c => parsed.GlyphIndex(c) > 0);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>"PATH|INDEX" lines as faces; lines that do not read as one are skipped.</summary>
    static IEnumerable<FontFace> Faces(string? answer)
    {
        if (answer is null) yield break;
        foreach (var line in answer.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var bar = line.LastIndexOf('|');
            if (bar <= 0 || !Path.IsPathRooted(line[..bar])) continue;
            var index = int.TryParse(line[(bar + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : 0;
            yield return new FontFace(line[..bar], index);
        }
    }

    /// <summary>A fontconfig tool's standard output; null when the tool is missing, fails or hangs.</summary>
    string? Run(string tool, string[] arguments)
    {
        var program = FindProgram(tool);
        if (program is null) return null;
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ToolTimeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    string? FindProgram(string tool)
    {
        var path = _searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
