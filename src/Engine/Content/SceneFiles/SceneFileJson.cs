using System.Text.Json;
using System.Text.Unicode;

namespace Engine.Content;

/// <summary>The JSON of a scene, template or material file, read from its bytes.</summary>
internal static class SceneFileJson
{
    /// <summary>Parses the file; bytes that are not UTF-8 text or not JSON become the file's own error.</summary>
    public static JsonDocument Parse(byte[] json, JsonDocumentOptions options, Func<string, SceneFileException> error)
    {
        // NOTE: the parser leaves names and texts undecoded; a broken byte there would throw later,
        // on first use, as an exception no caller of a file reader expects.
        if (!Utf8.IsValid(json)) throw error("not valid UTF-8 text");
        try
        {
            return JsonDocument.Parse(json, options);
        }
        catch (JsonException e)
        {
            throw error($"not valid JSON: {e.Message}");
        }
    }
}
