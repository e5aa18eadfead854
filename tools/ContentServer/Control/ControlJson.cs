using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentServer;

/// <summary>The JSON form of the control endpoint, shared by the server and <see cref="ContentServerClient"/>.</summary>
internal static class ControlJson
{
    /// <summary>camelCase members, enums by name, and unknown members refused so that a misspelt fault fails loudly.</summary>
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter() },
    };
}
