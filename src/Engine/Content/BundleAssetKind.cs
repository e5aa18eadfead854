/*
 * Names the asset kinds and converts them to and from requested types and header text. Headers
 * store a kind by its member name, so renaming a member makes bundles written earlier unreadable.
 */
namespace Engine.Content;

/// <summary>The kinds of asset a content bundle holds; the header names them in camel case ("spriteSet").</summary>
public enum BundleAssetKind
{
    Texture = 0,
    Sprite = 1,
    SpriteSet = 2,
    AudioClip = 3,
    Text = 4,
    Bytes = 5,
    Font = 6,
    Material = 7,
    Template = 8,
    Scene = 9,
    Manifest = 10,
    Skeleton = 11,
}

internal static class BundleAssetKinds
{
    /// <summary>The kinds whose loaded object can be of type <paramref name="type"/>, the likeliest first.</summary>
    public static BundleAssetKind[] For(Type type)
    {
        if (type == typeof(Rendering.Texture)) return [BundleAssetKind.Texture];
        if (type == typeof(Rendering.Sprite)) return [BundleAssetKind.Sprite];
        if (type == typeof(Rendering.Sprite[])) return [BundleAssetKind.SpriteSet];
        if (type == typeof(Audio.AudioClip)) return [BundleAssetKind.AudioClip];
        // Both kinds decode to a TextAsset; LoadAsset<T> takes the first one the bundle contains,
        // so Text wins when a name exists as both.
        if (type == typeof(TextAsset)) return [BundleAssetKind.Text, BundleAssetKind.Bytes];
        if (type == typeof(Rendering.Font)) return [BundleAssetKind.Font];
        if (type == typeof(Rendering.Material)) return [BundleAssetKind.Material];
        if (type == typeof(Core.SceneObject)) return [BundleAssetKind.Template];
        if (type == typeof(ManifestRecord)) return [BundleAssetKind.Manifest];
        if (type == typeof(Skeleton.SkeletonData)) return [BundleAssetKind.Skeleton];
        // Types are compared exactly, so a base type such as EngineObject ends here and
        // LoadAsset<T> returns null.
        return [];
    }

    public static string ToHeaderName(BundleAssetKind kind)
    {
        var name = kind.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers, so IsDefined is needed to turn down "99"; "2" still
    /// passes as SpriteSet.
    /// </summary>
    public static bool TryParse(string? text, out BundleAssetKind kind) =>
        Enum.TryParse(text, ignoreCase: true, out kind) && Enum.IsDefined(kind);
}
