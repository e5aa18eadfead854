using System.Text;

namespace Engine.Content;

/// <summary>The one way bytes become text: UTF-8, with a leading byte-order mark (as Windows tools write it) dropped.</summary>
public static class TextDecoding
{
    public static string Utf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }
}
