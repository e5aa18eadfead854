using System.Security.Cryptography;

namespace Platform.HotUpdate;

/// <summary>
/// Detached signatures of the game-code module: ECDSA on the P-256 curve over SHA-256, in the
/// fixed 64-byte form, in a file beside the module. The public key travels as base64 of its
/// SubjectPublicKeyInfo; the private key stays with whoever builds the content.
/// </summary>
public static class ModuleSignature
{
    /// <summary>Appended to the module's file name to name its signature file.</summary>
    public const string FileSuffix = ".sig";

    const string P256Oid = "1.2.840.10045.3.1.7";
    const DSASignatureFormat Format = DSASignatureFormat.IeeeP1363FixedFieldConcatenation;

    /// <summary>Makes a new signing key.</summary>
    public static ECDsa CreateKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The base64 public key of a signing key, as the deployment settings hold it.</summary>
    public static string ExportPublicKey(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>Signs the module bytes.</summary>
    public static byte[] Sign(byte[] module, ECDsa key) => key.SignData(module, HashAlgorithmName.SHA256, Format);

    /// <summary>Checks a detached signature against a base64 public key.</summary>
    public static ModuleLoadResult Verify(byte[] module, byte[]? signature, string? publicKey)
    {
        if (signature is null || signature.Length == 0) return ModuleLoadResult.SignatureMissing;
        using var key = ImportPublicKey(publicKey);
        if (key is null) return ModuleLoadResult.NoPublicKey;
        return key.VerifyData(module, signature, HashAlgorithmName.SHA256, Format)
            ? ModuleLoadResult.Loaded
            : ModuleLoadResult.SignatureInvalid;
    }

    static ECDsa? ImportPublicKey(string? publicKey)
    {
        if (string.IsNullOrWhiteSpace(publicKey)) return null;
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
            // Only the agreed curve: a key of another curve is a configuration fault, not a trust.
            if (key.ExportParameters(false).Curve.Oid.Value == P256Oid) return key;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
        }
        key.Dispose();
        return null;
    }
}
