using System.Text.Json;

namespace Shell.Store;

/// <summary>
/// Reads JSON into plain records whose public fields are the members: matched by name, case
/// sensitive, absent members keep the field's initial value, unknown members are ignored.
/// </summary>
public static class JsonRecords
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // A JSON null for a text field is as invalid as a number in its place.
        RespectNullableAnnotations = true,
    };

    /// <summary>The record read from the text, or null with the reason when the text is not one.</summary>
    public static T? TryRead<T>(string? text, out string error) where T : class
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return null;
        }
        try
        {
            var record = JsonSerializer.Deserialize<T>(text, Options);
            if (record is null) error = "not an object";
            return record;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }
}
