using System.Security.Cryptography;
using System.Text;

namespace Shell.Services;

public static partial class Util
{
    // Large reads keep the digest near the disk's and the hash's own speed.
    const int DigestBufferSize = 1 << 20;

    /// <summary>MD5 of the UTF-8 bytes of a text, as 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>
    /// MD5 of a file's content as 32 lower-case hexadecimal digits. A missing file throws to the
    /// caller; a file that exists but cannot be opened or read (a folder, a denied file) is logged
    /// and gives an empty text, which never matches a digest.
    /// </summary>
    public static string md5file(string file)
    {
        if (!File.Exists(file) && !Directory.Exists(file)) throw new FileNotFoundException("md5file: no such file", file);
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            var buffer = new byte[DigestBufferSize];
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) hash.AppendData(buffer, 0, read);
            return Convert.ToHexStringLower(hash.GetHashAndReset());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log("md5file() fail, error:" + e.Message);
            return "";
        }
    }

    /// <summary>True when the directory exists.</summary>
    public static bool HaveDirectory(string dir) => Directory.Exists(dir);

    /// <summary>Deletes a directory, with its content when <paramref name="recursive"/> is set.</summary>
    public static void DeleteDirectory(string dir, bool recursive) => Directory.Delete(dir, recursive);

    /// <summary>Deletes a file.</summary>
    public static void DeleteFile(string path) => File.Delete(path);

    /// <summary>The whole file as text.</summary>
    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>Writes all bytes to a file, creating its directory when missing.</summary>
    public static void WriteBytes(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Names of the files directly in a directory, leaving out ".meta" files and names starting with
    /// "." or "_"; none (with an error line) when the directory does not exist.
    /// </summary>
    public static List<string>? GetAllFilesName(string path)
    {
        if (!Directory.Exists(path))
        {
            LogError("文件名:" + path + "不存在！");
            return null;
        }
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(path))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(".meta", StringComparison.Ordinal) || name.StartsWith('.') || name.StartsWith('_')) continue;
            names.Add(name);
        }
        return names;
    }

    /// <summary>True when the directory holds <paramref name="name"/> + ".png" or + ".jpg".</summary>
    public static bool CheckIsHaveFilesName(string path, string name) =>
        Directory.Exists(path) && (File.Exists(Path.Combine(path, name + ".png")) || File.Exists(Path.Combine(path, name + ".jpg")));
}
