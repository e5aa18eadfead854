using System.Text.Json;
using Engine.App;

namespace Platform.Host;

/// <summary>
/// The apps installed on the device, as the host's list object: "size", "get" by index, and
/// elements with a "packageName" field. Read from a JSON array of package names (or of objects
/// with a "packageName" member) in the data directory.
/// </summary>
internal sealed class InstalledApps(IReadOnlyList<string> names) : IHostObject
{
    public const string FileName = "installed_apps.json";

    public static InstalledApps Read(string path)
    {
        if (!File.Exists(path)) return new InstalledApps([]);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var names = document.RootElement.EnumerateArray().Select(NameOf).Where(n => n.Length > 0).ToArray();
            return new InstalledApps(names);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            Log.Error("HostActivity: " + path + " is not a list of installed apps: " + e.Message);
            return new InstalledApps([]);
        }
    }

    public object? Call(string method, params object?[] args) => method switch
    {
        "size" => names.Count,
        "get" when args.Length == 1 && args[0] is int index && index >= 0 && index < names.Count => new App(names[index]),
        "get" => throw new HostCallException("get needs an index below " + names.Count),
        _ => throw new HostCallException("no method '" + method + "' on the app list"),
    };

    static string NameOf(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString()!,
        JsonValueKind.Object when element.TryGetProperty("packageName", out var name) && name.ValueKind == JsonValueKind.String => name.GetString()!,
        _ => "",
    };

    sealed class App(string packageName) : IHostObject
    {
        public object? Call(string method, params object?[] args) => throw new HostCallException("no method '" + method + "' on an app entry");

        public object? Get(string field) => field == "packageName" ? packageName : throw new HostCallException("no field '" + field + "' on an app entry");
    }
}
