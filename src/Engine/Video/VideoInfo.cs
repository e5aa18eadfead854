using System.Globalization;
using System.Text.Json;

namespace Engine.Video;

/// <summary>What ffprobe tells of a video file: picture size, frame rate, length and its sound, if any.</summary>
internal sealed record VideoInfo(int Width, int Height, double FrameRate, double Length, int SampleRate, int Channels)
{
    /// <summary>Used when a file names no usable frame rate.</summary>
    public const double DefaultFrameRate = 25;

    public bool HasSound => SampleRate > 0 && Channels > 0;

    /// <summary>The ffprobe arguments whose JSON answer <see cref="Parse"/> reads.</summary>
    public static IEnumerable<string> ProbeArguments(string file) =>
    [
        "-v", "error",
        "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate,sample_rate,channels:format=duration",
        "-of", "json",
        file,
    ];

    /// <summary>Reads ffprobe's JSON answer; null when it names no video stream with a size.</summary>
    public static VideoInfo? Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (!root.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array) return null;
        JsonElement? video = null, sound = null;
        foreach (var stream in streams.EnumerateArray())
        {
            var kind = Text(stream, "codec_type");
            if (kind == "video" && video is null) video = stream;
            else if (kind == "audio" && sound is null) sound = stream;
        }
        if (video is not { } v) return null;
        var width = Number(v, "width");
        var height = Number(v, "height");
        if (width <= 0 || height <= 0) return null;
        var rate = Rate(Text(v, "avg_frame_rate"));
        if (rate <= 0) rate = Rate(Text(v, "r_frame_rate"));
        if (rate <= 0 || rate > 240) rate = DefaultFrameRate;
        var length = root.TryGetProperty("format", out var format) ? Decimal(Text(format, "duration")) : 0;
        return new VideoInfo((int)width, (int)height, rate, length,
            sound is { } s ? (int)Decimal(Text(s, "sample_rate")) : 0,
            sound is { } c ? (int)Number(c, "channels") : 0);
    }

    static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    static double Number(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetDouble() : 0;

    static double Decimal(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;

    // ffprobe writes rates as fractions such as "30000/1001"; "0/0" means unknown.
    static double Rate(string fraction)
    {
        var slash = fraction.IndexOf('/');
        if (slash < 0) return Decimal(fraction);
        var over = Decimal(fraction[(slash + 1)..]);
        return over > 0 ? Decimal(fraction[..slash]) / over : 0;
    }
}
