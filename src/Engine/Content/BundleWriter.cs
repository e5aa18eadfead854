using Engine.App;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Writes a content bundle file (".pak3d"): a zip archive with the header "bundle.json" and one
/// entry per asset. The same input gives the same bytes, so a rebuilt bundle only changes when its
/// content does.
/// </summary>
public sealed class BundleWriter
{
    // Zip's earliest date: keeps archives byte-for-byte stable between builds.
    static readonly DateTimeOffset StableTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    readonly string _fileName;
    readonly List<string> _dependencies = [];
    readonly List<(BundleAssetEntry Entry, byte[] Data)> _assets = [];

    /// <summary>Starts a bundle that will be stored under <paramref name="fileName"/> ("mainapp_mainpage.pak3d").</summary>
    public BundleWriter(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _fileName = fileName.ToLowerInvariant();
    }

    /// <summary>Names a bundle of the same folder whose assets this one's templates and scenes use.</summary>
    public BundleWriter AddDependency(string bundleFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleFileName);
        var name = bundleFileName.ToLowerInvariant();
        if (!_dependencies.Contains(name)) _dependencies.Add(name);
        return this;
    }

    public BundleWriter AddTexture(string name, byte[] image) => AddAsset(name, BundleAssetKind.Texture, image);

    /// <summary>A sprite of an image: one cut, or the whole image with a centred pivot when none is given.</summary>
    public BundleWriter AddSprite(string name, byte[] image, SpriteCut? cut = null) =>
        AddAsset(name, BundleAssetKind.Sprite, image, cut is null ? null : [cut]);

    /// <summary>Every sprite cut from one image, loaded together by the set's name.</summary>
    public BundleWriter AddSpriteSet(string name, byte[] image, IEnumerable<SpriteCut> cuts) =>
        AddAsset(name, BundleAssetKind.SpriteSet, image, [.. cuts]);

    public BundleWriter AddAudioClip(string name, byte[] sound) => AddAsset(name, BundleAssetKind.AudioClip, sound);
    public BundleWriter AddText(string name, string text) => AddAsset(name, BundleAssetKind.Text, Encoding.UTF8.GetBytes(text));
    public BundleWriter AddBytes(string name, byte[] bytes) => AddAsset(name, BundleAssetKind.Bytes, bytes);
    public BundleWriter AddFont(string name, byte[] fontFile) => AddAsset(name, BundleAssetKind.Font, fontFile);

    /// <summary>A material file (JSON: "color", "textures" by property, "floats").</summary>
    public BundleWriter AddMaterial(string name, string json) => AddAsset(name, BundleAssetKind.Material, Encoding.UTF8.GetBytes(json));

    /// <summary>A template file (JSON: one object tree).</summary>
    public BundleWriter AddTemplate(string name, string json) => AddAsset(name, BundleAssetKind.Template, Encoding.UTF8.GetBytes(json));

    /// <summary>A skeleton file (JSON: "bones", "slots" with region attachments, "animations").</summary>
    public BundleWriter AddSkeleton(string name, string json) => AddAsset(name, BundleAssetKind.Skeleton, Encoding.UTF8.GetBytes(json));

    /// <summary>A scene file (JSON: "objects", the root object trees).</summary>
    public BundleWriter AddScene(string name, string json) => AddAsset(name, BundleAssetKind.Scene, Encoding.UTF8.GetBytes(json));

    /// <summary>Adds an asset of any kind; a name may be used once per kind.</summary>
    public BundleWriter AddAsset(string name, BundleAssetKind kind, byte[] data, SpriteCut[]? sprites = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        if (_assets.Exists(a => a.Entry.Kind == kind && string.Equals(a.Entry.Name, name, StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException($"Bundle {_fileName} already has a {BundleAssetKinds.ToHeaderName(kind)} named '{name}'", nameof(name));
        var file = $"assets/{_assets.Count:D4}{Extension(kind, data)}";
        _assets.Add((new BundleAssetEntry(name, kind, file) { Sprites = sprites }, data));
        return this;
    }

    /// <summary>The bundle file's bytes.</summary>
    public byte[] ToBytes()
    {
        var header = new BundleHeader(BundleHeader.CurrentFormat, _fileName, [.. _dependencies], [.. _assets.Select(a => a.Entry)]);
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleHeader.EntryName, JsonSerializer.SerializeToUtf8Bytes(header, BundleHeader.Json), CompressionLevel.Optimal);
            foreach (var (entry, data) in _assets) Write(zip, entry.File, data, LevelFor(entry.File));
        }
        return output.ToArray();
    }

    /// <summary>Writes the bundle file so that a crash leaves either the old file or the new one.</summary>
    public void WriteTo(string path) => WriteAtomically(path, ToBytes());

    /// <summary>The manifest bundle of a folder: named like the folder, holding its manifest record.</summary>
    public static byte[] ManifestBundle(string folderName, ManifestRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return new BundleWriter(folderName).AddAsset(ManifestRecord.RecordName, BundleAssetKind.Manifest, record.ToJson()).ToBytes();
    }

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        AtomicFile.WriteBytes(Path.GetFullPath(path), bytes, ".partial");
    }

    static void Write(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = StableTime;
        using var stream = entry.Open();
        stream.Write(data);
    }

    // Pictures and compressed sounds are stored as they are: packing them again gains nothing and slows loading.
    static CompressionLevel LevelFor(string file) =>
        Path.GetExtension(file) is ".png" or ".jpg" or ".ogg" or ".mp3" ? CompressionLevel.NoCompression : CompressionLevel.Optimal;

    static string Extension(BundleAssetKind kind, byte[] data) => kind switch
    {
        BundleAssetKind.Texture or BundleAssetKind.Sprite or BundleAssetKind.SpriteSet => data.Length > 2 && data[0] == 0xFF && data[1] == 0xD8 ? ".jpg" : ".png",
        BundleAssetKind.AudioClip => data.Length > 4 && data[0] == 'O' && data[1] == 'g' ? ".ogg" : data.Length > 4 && data[0] == 'R' ? ".wav" : ".mp3",
        BundleAssetKind.Text => ".txt",
        BundleAssetKind.Font => ".ttf",
        BundleAssetKind.Bytes => ".bin",
        _ => ".json",
    };
}
