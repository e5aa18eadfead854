using System.Diagnostics;
using System.Text.Json;

namespace ContentBuilder.Steps;

/// <summary>
/// Fonts a bundle takes from the build machine's installed fonts instead of the repository: a
/// "fonts.json" in the bundle folder maps asset names to font families
/// (<c>{"chineseFont": "WenQuanYi Micro Hei"}</c>), found through fontconfig at build time.
/// </summary>
internal static class SystemFonts
{
    public const string SettingsFile = "fonts.json";

    /// <summary>The fonts a bundle folder asks for, as asset name and font file; none without a settings file.</summary>
    public static IEnumerable<(string Name, string File)> For(string bundleFolder)
    {
        var path = Path.Combine(bundleFolder, SettingsFile);
        if (!File.Exists(path)) yield break;
        Dictionary<string, string>? families;
        try
        {
            families = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new BuildException(path + ": " + e.Message);
        }
        foreach (var (name, family) in (families ?? []).OrderBy(f => f.Key, StringComparer.Ordinal))
            yield return (name, Find(family));
    }

    // fontconfig answers its nearest font for any name; only an exact family is the one asked for.
    static string Find(string family)
    {
        string answer;
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-f", "%{family}|%{file}", family }) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            answer = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new BuildException("fc-match is missing: install fontconfig to build the font bundle");
        }
        var parts = answer.Split('|');
        var families = parts[0].Split(',').Select(f => f.Trim());
        if (parts.Length != 2 || !families.Contains(family, StringComparer.OrdinalIgnoreCase) || !File.Exists(parts[1]))
            throw new BuildException("font family '" + family + "' is not installed (Debian: scripts/install-deps.sh installs it)");
        return parts[1];
    }
}
