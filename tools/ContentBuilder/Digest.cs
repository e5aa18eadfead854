using System.Security.Cryptography;

namespace ContentBuilder;

/// <summary>md5 as 32 lower-case hexadecimal digits, the form the device compares.</summary>
internal static class Digest
{
    public static string Md5Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string Md5HexOfFile(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
