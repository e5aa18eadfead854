using System.Text;
using System.Text.Json;

namespace Platform.Analytics;

/// <summary>
/// One line of the analytics journal: a JSON object with "time" (milliseconds since 1970 UTC),
/// "kind" ("event", "user_property" or "fatal"), "name", and "params", an object of text values in order.
/// </summary>
internal static class EventLine
{
    public const string Event = "event";
    public const string UserProperty = "user_property";
    public const string Fatal = "fatal";

    public static string Format(long time, string kind, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("time", time);
            json.WriteString("kind", kind);
            json.WriteString("name", name);
            json.WriteStartObject("params");
            foreach (var parameter in parameters) json.WriteString(parameter.Name, parameter.Value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A line cut short by a crash is not sent; the collector refuses a batch holding one.</summary>
    public static bool IsComplete(string line)
    {
        if (line.Length == 0) return false;
        try
        {
            using var document = JsonDocument.Parse(line);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
