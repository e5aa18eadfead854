using System.Collections;
using Engine.App;
using Engine.Tasks;
using Engine.Web;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Update;

/// <summary>
/// Probes the servers of a list in order until one answers 200 for an app's file below the root:
/// up to three attempts per server, 5 s time-out each, 1 s pause after a failed attempt.
/// </summary>
internal static class ServerProbe
{
    public const int Attempts = 3;
    public const int TimeoutSeconds = 5;
    public const float PauseSeconds = 1f;

    /// <param name="track">Receives the request in flight (and null after it), so a cancel can abort it.</param>
    public static IEnumerator Run(IReadOnlyList<ConfigUrls?> servers, string root, string fileName, string logLabel,
        Action<WebRequest?> track, Action<ConfigUrls> found, Action noneAnswered)
    {
        foreach (var server in servers)
        {
            if (server is null || string.IsNullOrEmpty(server.url)) continue;
            if (Shell.Download.RemoteAddress.Refusal(server.url) is { } refusal)
            {
                Log.Warning(logLabel + "content server skipped, " + refusal + ": " + server.url);
                continue;
            }
            var address = ContentAddress.Probe(server, root, fileName);
            for (var attempt = 0; attempt < Attempts; attempt++)
            {
                Log.Info(logLabel + address);
                var request = WebRequest.Get(address);
                request.TimeoutSeconds = TimeoutSeconds;
                track(request);
                request.Send();
                yield return request;
                var answered = request.Result == WebResult.Success && request.StatusCode == 200;
                request.Dispose();
                track(null);
                if (answered)
                {
                    Log.Info("Download From:" + server.url);
                    found(server);
                    yield break;
                }
                yield return new WaitRealSeconds(PauseSeconds);
            }
        }
        noneAnswered();
    }
}
