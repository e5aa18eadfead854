using ContentBuilder.Promotion;
using Engine.App;

namespace ContentBuilder.Steps;

/// <summary>
/// The advertising side of the server tree: the SDK configuration document under "sdk/" at the
/// address the app asks for (Android and iOS), the media it names, the published app version, and
/// the ad server's creatives under "ads/creatives/". Pictures are drawn and videos generated here.
/// </summary>
internal sealed class PromotionStep : IBuildStep
{
    public const string SourceFolder = "sdk";
    public const string DocumentFile = "sdkconfig.json";
    public const string VersionFile = "version.txt";

    public string Name => "promotion";

    public IReadOnlyList<Type> After => [];

    public void Run(BuildContext context)
    {
        var source = Path.Combine(context.SourceRoot, SourceFolder);
        var document = Path.Combine(source, DocumentFile);
        if (!File.Exists(document)) return;
        var id = AppInfo.Identifier;
        var version = AppInfo.Version;
        context.Server.Copy($"sdk/{id}/{version}.json", document);
        context.Server.Copy($"sdk/{id}-iOS/{version}.json", document);
        var published = Path.Combine(source, VersionFile);
        if (File.Exists(published)) context.Server.Copy("sdk/" + VersionFile, published);

        var scratch = Path.Combine(context.OutputRoot, "scratch");
        // Each picture and each video (one ffmpeg each) is made beside the others.
        var pictures = PromotionArt.All.Select(p => (Action)(() =>
            context.Server.Write(p.Name.StartsWith("creatives/", StringComparison.Ordinal) ? "ads/" + p.Name : "sdk/media/" + p.Name, p.Draw())));
        var videos = PromotionVideo.All.Select(v => (Action)(() =>
        {
            if (PromotionVideo.Make(v.Background, v.Shape, scratch) is { } video) context.Server.Write("sdk/media/" + v.Name, video);
        }));
        Parallel.Invoke([.. videos, .. pictures]);
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
    }
}
