using System.Globalization;
using ContentServer;

namespace ContentBuilder.Steps;

/// <summary>
/// Beside the server tree, the nginx snippet of the cache headers an origin sends for it, so that an
/// edge in front keeps packages and content files and asks the origin for every list.
/// </summary>
internal sealed class EdgeCacheStep : IBuildStep
{
    public const string SnippetName = "cache-headers.conf";

    public string Name => "edge cache headers";

    public IReadOnlyList<Type> After => [typeof(StageAppsStep)];

    public void Run(BuildContext context)
    {
        var roots =
            from app in context.Apps
            from platform in ServerTreeStep.PlatformFolders
            from build in ServerTreeStep.BuildFolders
            select platform + build + app.Version.ToString(CultureInfo.InvariantCulture) + "/";
        context.Edge.WriteText(SnippetName, CachePolicy.NginxSnippet(roots));
    }
}
