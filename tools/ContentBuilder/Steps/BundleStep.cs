using System.Text.Json;
using Engine.Content;

namespace ContentBuilder.Steps;

/// <summary>
/// Builds each app's content bundles: every folder below "apps/APP/bundles/" becomes
/// "APP/FOLDER.pak3d", and the app gets its folder manifest bundle "APP/APP" with each bundle's
/// dependencies. An optional "bundle.json" in a bundle folder names its dependencies.
/// </summary>
internal sealed class BundleStep : IBuildStep
{
    public const string SettingsFile = "bundle.json";

    public string Name => "bundles";

    sealed record BundleSettings(string[]? dependencies);

    public void Run(BuildContext context)
    {
        foreach (var app in context.Apps)
        {
            var source = Path.Combine(context.AppsFolder, app.Name, StageAppsStep.BundlesFolder);
            if (!Directory.Exists(source)) continue;
            var dependencies = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var folder in Directory.GetDirectories(source).Order(StringComparer.Ordinal))
            {
                var fileName = Path.GetFileName(folder).ToLowerInvariant() + ".pak3d";
                var writer = new BundleWriter(fileName);
                var direct = ReadDependencies(folder);
                foreach (var dependency in direct) writer.AddDependency(dependency);
                foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                {
                    if (Path.GetFileName(file) == SettingsFile) continue;
                    AddAsset(writer, folder, file);
                }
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
    static void AddAsset(BundleWriter writer, string bundleFolder, string file)
    {
        var relative = Path.GetRelativePath(bundleFolder, file).Replace(Path.DirectorySeparatorChar, '/');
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
