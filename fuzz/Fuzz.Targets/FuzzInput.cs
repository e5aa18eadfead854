using System.Text;
using Engine.Content;

namespace Fuzz.Targets;

/// <summary>How targets turn the fuzzer's bytes into the input their parser reads.</summary>
internal static class FuzzInput
{
    /// <summary>The bytes as the shell decodes a downloaded or packaged text (UTF-8, a byte-order mark dropped).</summary>
    public static string Text(byte[] input) => TextDecoding.Utf8(input);

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A temporary folder of this process's own, made once, for targets that must read files; removed at exit.</summary>
    public static string Scratch { get; } = MakeScratch();

    static string MakeScratch()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "fuzz-targets-" + Environment.ProcessId)).FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        };
        return folder;
    }
}
