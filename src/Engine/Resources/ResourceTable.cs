/*
 * Indexes resource files from assemblies and folders, so that a path and an asset kind lead to a
 * file whose bytes can be read on demand. AddAssembly and AddFolder feed Add, which classifies
 * each path and enters it in two dictionaries, one by full path and one by stem. Find and CutsFor
 * search those dictionaries under the same lock that registration holds. Registration order
 * matters, because the newest matching entry wins.
 */
using System.Reflection;
using System.Text.Json;
using Engine.Content;

namespace Engine.Resources;

/// <summary>One file of the engine's resources: its path, its path without the kind's extension, and how to read it.</summary>
internal sealed record ResourceFile(string Path, string Stem, ResourceFileKind Kind, Func<byte[]> Read);

internal enum ResourceFileKind
{
    Image = 0,
    Sound = 1,
    Font = 2,
    Template = 3,
    Material = 4,
    SpriteCuts = 5,
    Data = 6,
}

/// <summary>
/// The index of resource files: embedded in registered assemblies under "Resources/", or in
/// registered folders. Later sources win over earlier ones for the same path.
/// </summary>
internal sealed class ResourceTable
{
    /// <summary>
    /// Matched with case after backslashes become slashes, then cut off: "Resources/ui/hero.png" is
    /// indexed as "ui/hero.png".
    /// </summary>
    public const string EmbeddedPrefix = "Resources/";

    /// <summary>
    /// Compound suffixes come off whole, so "hero.sprites.json" gets the stem "hero" and sits
    /// beside "hero.png". Suffixes missing here fall through to Data in Classify.
    /// </summary>
    static readonly (string Suffix, ResourceFileKind Kind)[] Suffixes =
    [
        (".template.json", ResourceFileKind.Template), (".material.json", ResourceFileKind.Material), (".sprites.json", ResourceFileKind.SpriteCuts),
        (".png", ResourceFileKind.Image), (".jpg", ResourceFileKind.Image), (".jpeg", ResourceFileKind.Image),
        (".wav", ResourceFileKind.Sound), (".ogg", ResourceFileKind.Sound), (".mp3", ResourceFileKind.Sound),
        (".ttf", ResourceFileKind.Font), (".otf", ResourceFileKind.Font),
    ];

    readonly object _gate = new();
    /// <summary>
    /// Files of different kinds can share a stem, and overridden files stay in the list, so readers
    /// search it from the end.
    /// </summary>
    readonly Dictionary<string, List<ResourceFile>> _byStem = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, ResourceFile> _byPath = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Holds assemblies and full folder paths together; a source already present is not indexed
    /// again.
    /// </summary>
    readonly HashSet<object> _sources = [];

    public void AddAssembly(Assembly assembly)
    {
        lock (_gate)
        {
            if (!_sources.Add(assembly)) return;
            foreach (var name in assembly.GetManifestResourceNames())
            {
                var path = name.Replace('\\', '/');
                if (!path.StartsWith(EmbeddedPrefix, StringComparison.Ordinal)) continue;
                // The manifest lookup needs the name exactly as embedded, so the reader captures
                // this one and not the normalised path.
                var resourceName = name;
                Add(path[EmbeddedPrefix.Length..], () => ReadEmbedded(assembly, resourceName));
            }
        }
    }

    public void AddFolder(string folder)
    {
        var root = System.IO.Path.GetFullPath(folder);
        lock (_gate)
        {
            if (!_sources.Add(root) || !Directory.Exists(root)) return;
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                var full = file;
                // Only the path is indexed now; the bytes are read from disk at each Read call.
                Add(System.IO.Path.GetRelativePath(root, file).Replace('\\', '/'), () => File.ReadAllBytes(full));
            }
        }
    }

    /// <summary>The file for a path (with or without extension) that can hold an asset of the kind.</summary>
    public ResourceFile? Find(string path, BundleAssetKind kind)
    {
        var wanted = FileKindFor(kind);
        lock (_gate)
        {
            // A full path of the wrong kind is no match and falls through to the stem search,
            // which also serves paths given without an extension.
            if (_byPath.TryGetValue(path, out var exact) && exact.Kind == wanted) return exact;
            if (!_byStem.TryGetValue(path, out var files)) return null;
            // Backwards, so the latest registration wins: with "hero.png" added before "hero.jpg",
            // a texture request for "hero" gets the jpg.
            for (var i = files.Count - 1; i >= 0; i--)
                if (files[i].Kind == wanted) return files[i];
            return null;
        }
    }

    /// <summary>The sprite cuts stored beside an image ("NAME.sprites.json"), or null.</summary>
    public SpriteCut[]? CutsFor(ResourceFile image)
    {
        ResourceFile? sidecar;
        lock (_gate)
            sidecar = _byStem.TryGetValue(image.Stem, out var files) ? files.LastOrDefault(f => f.Kind == ResourceFileKind.SpriteCuts) : null;
        // Reading and parsing happen outside the lock, so other lookups need not wait for them.
        if (sidecar is null) return null;
        try
        {
            return JsonSerializer.Deserialize<SpriteCut[]>(sidecar.Read(), BundleHeader.Json);
        }
        catch (JsonException)
        {
            // Malformed JSON counts as having no cuts; failures to read the file still reach the
            // caller.
            return null;
        }
    }

    void Add(string path, Func<byte[]> read)
    {
        var (stem, kind) = Classify(path);
        var file = new ResourceFile(path, stem, kind, read);
        _byPath[path] = file;
        if (!_byStem.TryGetValue(stem, out var files)) _byStem[stem] = files = [];
        files.Add(file);
    }

    static (string Stem, ResourceFileKind Kind) Classify(string path)
    {
        foreach (var (suffix, kind) in Suffixes)
            if (path.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return (path[..^suffix.Length], kind);
        var dot = path.LastIndexOf('.');
        var slash = path.LastIndexOf('/');
        // The dot must follow at least one character of the file name: "data/level.txt" gives
        // "data/level", while "data/.level" and "a.b/level" stay whole.
        return (dot > slash + 1 ? path[..dot] : path, ResourceFileKind.Data);
    }

    static ResourceFileKind FileKindFor(BundleAssetKind kind) => kind switch
    {
        BundleAssetKind.Texture or BundleAssetKind.Sprite or BundleAssetKind.SpriteSet => ResourceFileKind.Image,
        BundleAssetKind.AudioClip => ResourceFileKind.Sound,
        BundleAssetKind.Font => ResourceFileKind.Font,
        BundleAssetKind.Template => ResourceFileKind.Template,
        BundleAssetKind.Material => ResourceFileKind.Material,
        _ => ResourceFileKind.Data,
    };

    static byte[] ReadEmbedded(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name) ?? throw new FileNotFoundException($"Embedded resource {name} is gone");
        var bytes = new byte[stream.Length];
        // Fills the whole array or throws if the stream ends early, so a partial file is never
        // returned.
        stream.ReadExactly(bytes);
        return bytes;
    }
}
