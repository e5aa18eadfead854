using System.Security.Cryptography;

namespace Benchmarks.Shared;

/// <summary>The drivers' own check of a result file, independent of the code being measured.</summary>
internal static class Checksum
{
    public static string Md5(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
