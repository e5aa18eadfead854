using System.Text.Json;
using Engine.App;

namespace Platform.RemoteConfig;

/// <summary>Reads and writes a set of remote values: one JSON object of name to text.</summary>
internal static class RemoteValues
{
    /// <summary>
    /// Parses a JSON object; a member that is not a string keeps its JSON text, so an operator may
    /// write a structured value without quoting it. Throws <see cref="JsonException"/> on anything else.
    /// </summary>
    public static Dictionary<string, string> Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the remote values are not a JSON object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
            values[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
        return values;
    }

    public static Dictionary<string, string> Load(string path)
    {
        try
        {
            return File.Exists(path) ? Parse(File.ReadAllText(path)) : new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error("RemoteConfig: kept values " + path + " are unreadable (" + e.Message + "); starting without");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    /// <summary>Written to a temporary file first and renamed, so a crash leaves the old or the new set.</summary>
    public static void Save(string path, IReadOnlyDictionary<string, string> values)
    {
        AtomicFile.Write(path, stream => JsonSerializer.Serialize(stream, values));
    }
}
