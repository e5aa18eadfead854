using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Content;

/// <summary>A sprite cut from an image asset: its name, rectangle (pixels from the bottom-left), pivot and scale.</summary>
public sealed record SpriteCut(string Name, float X, float Y, float Width, float Height, float PivotX = 0.5f, float PivotY = 0.5f, float PixelsPerUnit = 100f)
{
    [JsonIgnore] public Vector2 Pivot => new(PivotX, PivotY);

    /// <summary>Nine-patch edges in pixels, [left, bottom, right, top]; none for a plain sprite.</summary>
    public float[]? Border { get; init; }

    /// <summary>The edges as a vector (x left, y bottom, z right, w top); zero without a valid border.</summary>
    [JsonIgnore]
    public Vector4 BorderVector => Border is [var l, var b, var r, var t] ? new Vector4(l, b, r, t) : Vector4.Zero;
}

/// <summary>One asset as the header lists it: name, kind, the archive entry with its data, and sprite cuts.</summary>
public sealed record BundleAssetEntry(string Name, BundleAssetKind Kind, string File)
{
    /// <summary>For sprites (one cut, or none for the whole image) and sprite sets (every cut).</summary>
    public SpriteCut[]? Sprites { get; init; }
}

/// <summary>The header of a bundle file, stored in its archive as "bundle.json".</summary>
internal sealed record BundleHeader(int Format, string Name, string[] Dependencies, BundleAssetEntry[] Assets)
{
    public const string EntryName = "bundle.json";
    public const int CurrentFormat = 1;

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>Parses and checks a header; null when it is not a valid one.</summary>
    public static BundleHeader? Parse(ReadOnlySpan<byte> utf8)
    {
        BundleHeader? header;
        try
        {
            header = JsonSerializer.Deserialize<BundleHeader>(utf8, Json);
        }
        catch (JsonException)
        {
            return null;
        }
        if (header is null || header.Format != CurrentFormat || string.IsNullOrEmpty(header.Name)) return null;
        if (header.Assets is null || header.Dependencies is null) return null;
        foreach (var asset in header.Assets)
            if (asset is null || string.IsNullOrEmpty(asset.Name) || string.IsNullOrEmpty(asset.File) || !Enum.IsDefined(asset.Kind)) return null;
        return header;
    }
}
