using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shell.Services;

public static partial class Util
{
    static readonly JsonSerializerOptions JsonText = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A JSON object text as a map of strings; non-text values keep their JSON text.</summary>
    public static Dictionary<string, string?> JsonToDictionary(string json)
    {
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        var node = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("not a JSON object");
        foreach (var (key, value) in node) result[key] = AsText(value);
        return result;
    }

    /// <summary>A map of strings as JSON object text.</summary>
    public static string DictionaryToJson(Dictionary<string, string?> dic) => JsonSerializer.Serialize(dic, JsonText);

    /// <summary>A JSON array text as a list of strings; non-text values keep their JSON text.</summary>
    public static List<string?> JsonToList(string json)
    {
        var node = JsonNode.Parse(json) as JsonArray ?? throw new JsonException("not a JSON array");
        return [.. node.Select(AsText)];
    }

    /// <summary>A list of strings as JSON array text.</summary>
    public static string ListToJson(List<string?> list) => JsonSerializer.Serialize(list, JsonText);

    /// <summary>A JSON array text as the JSON library's array value.</summary>
    public static JsonArray JsonToJObject(string json) => JsonNode.Parse(json) as JsonArray ?? throw new JsonException("not a JSON array");

    static string? AsText(JsonNode? value) => value switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => value.ToJsonString(),
    };
}
