using System.Text;
using System.Text.RegularExpressions;

namespace ContentServer;

/// <summary>
/// How long a cache in front of the server (a delivery network's edge) may keep each kind of file of
/// a server tree. Lists, version files and package meta files name what is current, so an edge asks
/// the origin every time; packages and content files below a version folder are published once under
/// their name (content files are asked for with their digest), so an edge may keep them for good.
/// Anything else (documents of the ad and configuration services) is never kept.
/// </summary>
public static partial class CachePolicy
{
    /// <summary>Ask the origin every time.</summary>
    public const string Revalidate = "no-cache";

    /// <summary>Keep for a year and never ask again.</summary>
    public const string Immutable = "public, max-age=31536000, immutable";

    /// <summary>The Cache-Control value for a file of the tree, by its path relative to the tree's root.</summary>
    public static string For(string relativePath)
    {
        var match = VersionRoot().Match(relativePath);
        if (!match.Success) return Revalidate;
        var below = relativePath[match.Length..];
        return IsListOrMeta(below) ? Revalidate : Immutable;
    }

    /// <summary>
    /// An nginx snippet for the origin's server block that sends the same headers for the version
    /// folders <paramref name="roots"/> ("android/test/1/"); everything else is sent with <see cref="Revalidate"/>.
    /// </summary>
    public static string NginxSnippet(IEnumerable<string> roots)
    {
        var text = new StringBuilder();
        text.Append("# Cache headers of this server tree, written by the content builder.\n")
            .Append("# Include it in the origin's server block; an edge in front follows them.\n")
            .Append("location / { add_header Cache-Control \"").Append(Revalidate).Append("\" always; }\n");
        foreach (var root in roots.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            var escaped = Regex.Escape(root);
            // Regular-expression locations are tried in order: lists and meta files before the rest.
            text.Append("location ~ \"^/").Append(escaped).Append("[^/]+\\.txt$\" { add_header Cache-Control \"")
                .Append(Revalidate).Append("\" always; }\n");
            text.Append("location ~ \"^/").Append(escaped).Append(".\" { add_header Cache-Control \"")
                .Append(Immutable).Append("\" always; }\n");
        }
        return text.ToString();
    }

    // A file list or version file ("app.txt") or a package meta file ("app.zip.txt") sits directly in
    // the version folder; content files sit below the app's own folders.
    static bool IsListOrMeta(string below) => !below.Contains('/') && below.EndsWith(".txt", StringComparison.Ordinal);

    [GeneratedRegex("^(android|ios)/(test|production)/[0-9]+/")]
    private static partial Regex VersionRoot();
}
