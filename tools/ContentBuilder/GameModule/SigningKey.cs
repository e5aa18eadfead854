using System.Security.Cryptography;
using Platform.HotUpdate;

namespace ContentBuilder.GameModule;

/// <summary>
/// The private key that signs the game-code module. It is never committed: it comes from the file
/// named by the setting MODULE_SIGNING_KEY_FILE, or is made on the first build into "keys/" of the
/// build output, which lies outside the repository's tracked files.
/// </summary>
internal static class SigningKey
{
    public const string Setting = "MODULE_SIGNING_KEY_FILE";
    const string DefaultFile = "keys/module-signing-key.pem";

    public static ECDsa LoadOrCreate(string outputRoot)
    {
        var configured = Environment.GetEnvironmentVariable(Setting);
        var path = string.IsNullOrWhiteSpace(configured) ? Path.Combine(outputRoot, DefaultFile) : configured;
        if (File.Exists(path)) return Read(path);
        if (!string.IsNullOrWhiteSpace(configured)) throw new BuildException(Setting + " names a missing file: " + path);

        var key = ModuleSignature.CreateKey();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Readable by its owner only from the first byte on.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(path, options)) writer.Write(key.ExportPkcs8PrivateKeyPem());
        return key;
    }

    static ECDsa Read(string path)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.KeySize == 256) return key;
            throw new CryptographicException("not a P-256 key");
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new BuildException("the module signing key " + path + " is unreadable: " + e.Message);
        }
    }
}
