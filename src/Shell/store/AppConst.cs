using Engine.App;

namespace Shell.Store;

/// <summary>The build's configuration from config.json, read by everyone through static accessors.</summary>
public static partial class AppConst
{
    public const string appKey = "com.zvq.mainapp";
    public const string LuaTempDir = "tempDir";
    public const string ExtName = ".pak3d";
    public const string AssetDir = "StreamingAssets";

    static Config _config = new();

    /// <summary>The current configuration record.</summary>
    public static Config config => _config;

    /// <summary>Test build: test content tree, test servers, on-screen analytics tips.</summary>
    public static bool DebugMode { get => _config.DebugMode; set => _config.DebugMode = value; }

    /// <summary>Content updates use the network.</summary>
    public static bool UpdateMode { get => _config.UpdateMode; set => _config.UpdateMode = value; }

    /// <summary>Version of the wrapper content tree on the servers.</summary>
    public static int wrapVersion => _config.wrapVersion;

    /// <summary>Version of the built-in resources.</summary>
    public static int resVersion => _config.resVersion;

    /// <summary>Launch time-out in seconds.</summary>
    public static int timeOut => _config.timeOut;

    /// <summary>On-screen analytics tips: 0 none, 1 app events, 2 all events.</summary>
    public static int eventLevel { get => _config.eventLevel; set => _config.eventLevel = value; }

    /// <summary>
    /// Replaces the configuration with the record read from config.json text and logs it.
    /// Text that is no JSON object is treated like an unreadable file: the previous record stays; a
    /// member of the wrong type keeps its default and is logged as an error.
    /// </summary>
    public static void SetConfig(string text)
    {
        // One mistyped value costs only its own key: the rest of the file (DebugMode among it) still applies.
        var parsed = JsonRecords.TryReadEachMember<Config>(text, out var error, out var memberErrors);
        if (parsed is null)
        {
            Log.Error("config.json error " + error);
            return;
        }
        foreach (var memberError in memberErrors) Log.Error("config.json error " + memberError);
        _config = parsed;
        _config.Print();
    }

    /// <summary>Names of the sub-apps whose packages ship inside an iOS build, comma-separated.</summary>
    public static string getIosLocalPro() => _config.iosLocalPro;

    /// <summary>Names of the sub-apps whose packages ship inside an Android build, comma-separated.</summary>
    public static string getAndroidLocalPro() => _config.androidLocalPro;

    /// <summary>Names of all sub-apps known to this build.</summary>
    public static List<string>? getAllSubAppName() => _config.subappName;

    /// <summary>Versions of all sub-apps, index for index with their names.</summary>
    public static List<int>? getAllSubAppVersion() => _config.subappVersion;

    /// <summary>The configured version of the sub-app (first match), or -1 when it is not listed.</summary>
    public static int getSubAppVersion(string subappName)
    {
        var names = _config.subappName;
        var versions = _config.subappVersion;
        if (names is null || versions is null)
        {
            Log.Error("config.json error no subappName or subappVersion list");
            return -1;
        }
        var index = names.IndexOf(subappName);
        if (index < 0) return -1;
        if (index < versions.Count) return versions[index];
        Log.Error("config.json error no subappVersion for " + subappName);
        return -1;
    }

    /// <summary>Back to the built-in defaults, as at the first use of the class.</summary>
    internal static void ResetConfig() => _config = new Config();
}
