using System.Text;
using Engine.Content;

namespace Fuzz.Targets;

/// <summary>How targets turn the fuzzer's bytes into the input their parser reads.</summary>
internal static class FuzzInput
{
    /// <summary>The bytes as the shell decodes a downloaded or packaged text (UTF-8, a byte-order mark dropped).</summary>
    public static string Text(byte[] input) => TextDecoding.Utf8(input);

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A temporary folder of this process's own, made once, for targets that must read files.</summary>
    public static string Scratch { get; } = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "fuzz-targets-" + Environment.ProcessId)).FullName;
}
