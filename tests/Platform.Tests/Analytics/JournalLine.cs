/*
 * Reads journal files back for the tests, one JSON object per line, into records that can be
 * compared by kind, name and parameters.
 */
using System.Text.Json;

namespace Platform.Tests.Analytics;

/// <summary>A journal line read back: its kind, name and parameters in order.</summary>
public sealed record JournalLine(long Time, string Kind, string Name, IReadOnlyList<KeyValuePair<string, string>> Params)
{
    public static JournalLine Parse(string line)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        // Copied into an array before the document is disposed, since its elements cannot be read
        // afterwards. A line without one of the four properties throws, so a malformed journal
        // fails the test.
        var parameters = root.GetProperty("params").EnumerateObject()
            .Select(p => KeyValuePair.Create(p.Name, p.Value.GetString()!)).ToArray();
        return new JournalLine(root.GetProperty("time").GetInt64(), root.GetProperty("kind").GetString()!, root.GetProperty("name").GetString()!, parameters);
    }

    /// <summary>
    /// A missing file reads as no lines, so a test can ask before anything was recorded.
    /// </summary>
    public static IReadOnlyList<JournalLine> ReadAll(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Where(l => l.Length > 0).Select(Parse).ToArray() : [];

    /// <summary>"name(k=v,k=v)": the event with its parameters in order.</summary>
    public string Shape => Name + "(" + string.Join(",", Params.Select(p => p.Key + "=" + p.Value)) + ")";
}
