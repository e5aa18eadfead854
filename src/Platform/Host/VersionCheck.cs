using System.Collections;
using System.Text.Json;
using Engine.App;
using Engine.Core;
using Engine.Tasks;
using Engine.Web;

namespace Platform.Host;

/// <summary>
/// The host's app-update check: reads the newest version the content server publishes (plain text
/// such as "1.2.0", or a JSON object with a "version" member), compares it with the app's version,
/// and answers "true" or "false" with the named message "OnNeedUpgradeVersion" to "SDKManager".
/// </summary>
internal sealed class VersionCheck(string address)
{
    public const string Receiver = "SDKManager";
    public const string Message = "OnNeedUpgradeVersion";
    static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(15);

    /// <summary>The answer of the last finished check.</summary>
    public bool UpgradeNeeded { get; private set; }

    public void Start()
    {
        if (!World.IsRunning)
        {
            Log.Warning("HostActivity: checkUpdate needs a running app to answer");
            return;
        }
        World.Current.StartTask(CheckAndAnswer());
    }

    IEnumerator CheckAndAnswer()
    {
        var fetch = FetchNewestAsync();
        yield return new WaitUntil(() => fetch.IsCompleted);
        var newest = fetch.Result;
        UpgradeNeeded = newest is not null && Version.TryParse(AppInfo.Version, out var current) && newest > current;
        Log.Info("HostActivity: checkUpdate newest " + (newest?.ToString() ?? "unknown") + ", app " + AppInfo.Version);
        SceneObject.Find(Receiver)?.SendMessage(Message, UpgradeNeeded ? "true" : "false");
    }

    async Task<Version?> FetchNewestAsync()
    {
        if (address.Length == 0) return null;
        using var timeout = new CancellationTokenSource(TimeOut);
        try
        {
            var text = (await SharedHttp.Client.GetStringAsync(address, timeout.Token).ConfigureAwait(false)).Trim();
            return Parse(text);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException)
        {
            Log.Warning("HostActivity: checkUpdate could not read " + address + ": " + e.Message);
            return null;
        }
    }

    internal static Version? Parse(string text)
    {
        if (text.StartsWith('{'))
        {
            try
            {
                using var document = JsonDocument.Parse(text);
                text = document.RootElement.TryGetProperty("version", out var member) && member.ValueKind == JsonValueKind.String
                    ? member.GetString()! : "";
            }
            catch (JsonException)
            {
                return null;
            }
        }
        return Version.TryParse(text, out var version) ? version : null;
    }
}
