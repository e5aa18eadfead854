using System.IO.Compression;
using Engine.App;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// A loaded content bundle (".pak3d"): the header's asset list over the archive kept in memory.
/// Assets are decoded on first load and the same object is handed out afterwards, until the
/// bundle is unloaded.
/// </summary>
public sealed partial class ContentBundle : EngineObject
{
    static readonly List<ContentBundle> LoadedBundles = [];

    readonly BundleHeader _header;
    readonly Dictionary<(string Name, BundleAssetKind Kind), BundleAssetEntry> _assets = new(AssetKeyComparer.Instance);
    ZipArchive? _archive;

    // The most bytes one entry of this bundle may unpack to.
    readonly long _entryLimit;

    ContentBundle(BundleHeader header, ZipArchive archive, long entryLimit)
    {
        _header = header;
        _archive = archive;
        _entryLimit = entryLimit;
        Name = header.Name;
        foreach (var asset in header.Assets) _assets[(asset.Name, asset.Kind)] = asset;
    }

    /// <summary>The bundle's file name as its header gives it ("mainapp_mainpage.pak3d").</summary>
    public string FileName => _header.Name;

    /// <summary>The bundles of the same folder whose assets this one's files refer to.</summary>
    public IReadOnlyList<string> Dependencies => _header.Dependencies;

    /// <summary>Every asset the header lists.</summary>
    public IReadOnlyList<BundleAssetEntry> Assets => _header.Assets;

    /// <summary>The bundles loaded now, oldest first.</summary>
    public static IReadOnlyList<ContentBundle> Loaded => LoadedBundles;

    /// <summary>Creates a bundle from the bytes of a bundle file; null (no exception) for bytes that are not a bundle or are damaged.</summary>
    public static ContentBundle? FromBytes(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        ZipArchive? archive = null;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var entryLimit = Math.Min(UnpackLimit.For(bytes.Length), Array.MaxLength);
            var header = ReadHeader(archive, entryLimit);
            if (header is null)
            {
                archive.Dispose();
                return null;
            }
            var bundle = new ContentBundle(header, archive, entryLimit);
            LoadedBundles.Add(bundle);
            BundleSceneSource.EnsureRegistered();
            return bundle;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            archive?.Dispose();
            return null;
        }
    }

    /// <summary>Reads a bundle file whole and creates the bundle; null when it is missing or not a bundle.</summary>
    public static ContentBundle? FromFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return FromBytes(File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The loaded bundle of that file name, the newest when several are; null when none is.</summary>
    public static ContentBundle? FindLoaded(string fileName)
    {
        for (var i = LoadedBundles.Count - 1; i >= 0; i--)
            if (string.Equals(LoadedBundles[i].FileName, fileName, StringComparison.OrdinalIgnoreCase)) return LoadedBundles[i];
        return null;
    }

    /// <summary>Whether the header lists an asset of that name and kind.</summary>
    public bool Contains(string name, BundleAssetKind kind) => _assets.ContainsKey((name, kind));

    /// <summary>The manifest record a folder's manifest bundle holds; null for other bundles.</summary>
    public ManifestRecord? LoadManifest() => LoadAsset(ManifestRecord.RecordName, BundleAssetKind.Manifest) as ManifestRecord;

    /// <summary>Unloads the bundle; with <paramref name="unloadAllLoadedObjects"/> the objects loaded from it are released too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsAlive) return;
        if (unloadAllLoadedObjects) ReleaseLoadedObjects();
        ForgetLoadedObjects();
        _archive?.Dispose();
        _archive = null;
        LoadedBundles.Remove(this);
        MarkDead();
    }

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAll(bool unloadAllLoadedObjects)
    {
        foreach (var bundle in LoadedBundles.ToArray()) bundle.Unload(unloadAllLoadedObjects);
    }

    static BundleHeader? ReadHeader(ZipArchive archive, long entryLimit)
    {
        var entry = archive.GetEntry(BundleHeader.EntryName);
        if (entry is null || entry.Length > 64 * 1024 * 1024) return null;
        var header = BundleHeader.Parse(ReadWhole(entry, entryLimit));
        if (header is null) return null;
        foreach (var asset in header.Assets)
            if (archive.GetEntry(asset.File) is null) return null;
        return header;
    }

    /// <summary>The bytes of an archive entry; damage shows as <see cref="InvalidDataException"/>.</summary>
    static byte[] ReadWhole(ZipArchiveEntry entry, long limit)
    {
        // The size comes from the archive: a lie must neither overflow the array nor allocate gigabytes.
        if (entry.Length > limit) throw new InvalidDataException($"Entry {entry.FullName} claims {entry.Length} bytes, more than its bundle can hold");
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        if (stream.ReadByte() >= 0) throw new InvalidDataException($"Entry {entry.FullName} is longer than its header says");
        // The archive does not check stored entries itself; a flipped byte must not pass for content.
        if (System.IO.Hashing.Crc32.HashToUInt32(bytes) != entry.Crc32) throw new InvalidDataException($"Entry {entry.FullName} fails its checksum");
        return bytes;
    }

    byte[]? ReadAssetBytes(BundleAssetEntry asset)
    {
        try
        {
            return ReadWhole(_archive!.GetEntry(asset.File)!, _entryLimit);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Log.Error($"ContentBundle {FileName}: {BundleAssetKinds.ToHeaderName(asset.Kind)} '{asset.Name}' is damaged: {e.Message}");
            return null;
        }
    }
}
