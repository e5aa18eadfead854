using System.Text.Json;
using Engine.Content;

namespace ContentBuilder.Steps;

/// <summary>
/// Builds each app's content bundles: every folder below "apps/APP/bundles/" becomes
/// "APP/FOLDER.pak3d", and the app gets its folder manifest bundle "APP/APP" with each bundle's
/// dependencies. An optional "bundle.json" in a bundle folder names its dependencies, an optional
/// "fonts.json" the installed fonts it takes in.
/// </summary>
internal sealed class BundleStep : IBuildStep
{
    public const string SettingsFile = "bundle.json";

    public string Name => "bundles";

    public IReadOnlyList<Type> After => [typeof(ArtStep), typeof(StageAppsStep)];

    sealed record BundleSettings(string[]? dependencies);

    public void Run(BuildContext context)
    {
        foreach (var app in context.Apps)
        {
            var bundles = Path.Combine("apps", app.Name, StageAppsStep.BundlesFolder);
            var names = ArtStep.FoldersBelow(context, bundles).ToList();
            if (names.Count == 0) continue;
            var dependencies = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var name in names)
            {
                // Settings live in the sources; the drawn art of a bundle lies beside its source files.
                var folder = Path.Combine(context.SourceRoot, bundles, name);
                var fileName = name.ToLowerInvariant() + ".pak3d";
                var writer = new BundleWriter(fileName);
                var direct = ReadDependencies(folder);
                foreach (var dependency in direct) writer.AddDependency(dependency);
                foreach (var (relative, file) in ArtStep.FilesBelow(context, Path.Combine(bundles, name)))
                {
                    if (relative is SettingsFile or SystemFonts.SettingsFile) continue;
                    AddAsset(writer, relative, file);
                }
                foreach (var (font, path) in SystemFonts.For(folder)) writer.AddAsset(font, BundleAssetKind.Font, File.ReadAllBytes(path));
                StageAppsStep.StageBytes(context, app, app.Name + "/" + fileName, writer.ToBytes());
                dependencies[fileName] = direct;
            }
            foreach (var (bundle, direct) in dependencies)
            {
                foreach (var dependency in direct.Where(d => !dependencies.ContainsKey(d)))
                    throw new BuildException(app.Name + "/" + bundle + " depends on " + dependency + ", which the app does not build");
            }
            StageAppsStep.StageBytes(context, app, app.Name + "/" + app.Name, BundleWriter.ManifestBundle(app.Name, new ManifestRecord(dependencies)));
        }
    }

    static string[] ReadDependencies(string folder)
    {
        var path = Path.Combine(folder, SettingsFile);
        if (!File.Exists(path)) return [];
        try
        {
            var settings = JsonSerializer.Deserialize<BundleSettings>(File.ReadAllText(path));
            return [.. (settings?.dependencies ?? []).Select(d => d.ToLowerInvariant())];
        }
        catch (JsonException e)
        {
            throw new BuildException(path + ": " + e.Message);
        }
    }

    /// <summary>
    /// The asset kind follows the file: images are sprites, sounds clips, ".txt" texts, fonts fonts;
    /// JSON below "templates/", "scenes/", "materials/" or "skeletons/" are those; anything else is bytes.
    /// An asset is named by its path below the bundle folder, without extension.
    /// </summary>
    static void AddAsset(BundleWriter writer, string relative, string file)
    {
        var name = Path.ChangeExtension(relative, null)!;
        var top = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
        var bytes = File.ReadAllBytes(file);
        var kind = Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".png" or ".jpg" or ".jpeg" => BundleAssetKind.Sprite,
            ".wav" or ".ogg" or ".mp3" => BundleAssetKind.AudioClip,
            ".txt" => BundleAssetKind.Text,
            ".ttf" or ".otf" => BundleAssetKind.Font,
            ".json" when top == "templates" => BundleAssetKind.Template,
            ".json" when top == "scenes" => BundleAssetKind.Scene,
            ".json" when top == "materials" => BundleAssetKind.Material,
            ".json" when top == "skeletons" => BundleAssetKind.Skeleton,
            _ => BundleAssetKind.Bytes,
        };
        // Templates, scenes and materials are found by their own name, without their folder.
        if (kind is BundleAssetKind.Template or BundleAssetKind.Scene or BundleAssetKind.Material or BundleAssetKind.Skeleton) name = Path.GetFileNameWithoutExtension(file);
        writer.AddAsset(name, kind, bytes);
    }
}
