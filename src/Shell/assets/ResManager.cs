using Engine.App;
using Engine.Core;

namespace Shell.Assets;

/// <summary>
/// Loads single resources (sprites, textures, atlases, audio clips, texts, bytes) by address from
/// the package directory, the engine's resources, the data directory or the cache directory. Keeps
/// what it loaded and what failed, limits the loads under way, and lets a second request for an
/// asset under load wait for the first.
/// </summary>
public sealed partial class ResManager : ServiceComponent<ResManager>
{
    const string LogPrefix = "ResManager>>>>> ";

    /// <summary>Sub-folder put before the address of assets that use it (the folder of a sub-app, say).</summary>
    public string searchPath = "";

    /// <summary>Try the reversed ".txt" variant of an image before the plain one.</summary>
    public bool priorityLoadEncrypted;

    /// <summary>Most loads under way at once; clamped on creation.</summary>
    public int maxLoadingCount = 5;

    /// <summary>Switches the manager's information lines.</summary>
    public bool debug = true;

    readonly Dictionary<string, Asset> m_LoadedKV = new(StringComparer.Ordinal);
    readonly Dictionary<string, Asset> m_LoadFailedKV = new(StringComparer.Ordinal);
    readonly Dictionary<string, Asset> m_LoadingAssets = new(StringComparer.Ordinal);
    int m_CurrentCount;

    /// <summary>Loads past the concurrency gate now.</summary>
    internal int CurrentCount => m_CurrentCount;

    /// <summary>True when the manager exists.</summary>
    public static bool IsInited() => HasInstance;

    protected override void OnServiceCreate()
    {
        SceneObject.Name = ObjectName;
        if (maxLoadingCount > 20) maxLoadingCount = 20;
        else if (maxLoadingCount < 2) maxLoadingCount = 1;
        DebugInfo(LogPrefix + "persistentDataPath :" + AppInfo.DataPath);
    }

    /// <summary>Loads one asset; the callbacks may run before this returns and may get the stored record.</summary>
    public void LoadAsset(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        var key = asset.Key;
        if (m_LoadFailedKV.ContainsKey(key))
        {
            onLoadFailed?.Invoke(asset);
            return;
        }
        if (m_LoadedKV.TryGetValue(key, out var stored))
        {
            CheckReadonly(stored, asset, "");
            onLoaded?.Invoke(stored);
            return;
        }
        StartTask(m_LoadingAssets.ContainsKey(key) ? WaitLoad(asset, onLoaded, onLoadFailed) : LoadingAsset(asset, onLoaded, onLoadFailed));
    }

    /// <summary>
    /// Loads assets as one group. Results are written from the front of the array in the order
    /// they complete; <paramref name="onLoaded"/> runs once when every asset has an outcome.
    /// </summary>
    public void LoadGroup(Asset[] assetGroup, Action<Asset[]>? onLoaded, Action<Asset[], float>? onProgress)
    {
        var length = assetGroup.Length;
        var remaining = length;
        if (length == 0) return;

        void Report()
        {
            onProgress?.Invoke(assetGroup, 1f - remaining / (float)length);
            if (remaining == 0) onLoaded?.Invoke(assetGroup);
        }

        foreach (var asset in assetGroup.ToArray())
            LoadAsset(asset, result =>
            {
                assetGroup[length - remaining] = result;
                remaining--;
                Report();
            }, _ =>
            {
                remaining--;
                Report();
            });
    }

    /// <summary>The loaded asset of an address and location, or none.</summary>
    public Asset? GetAsset(string url, AssetPath path) => m_LoadedKV.GetValueOrDefault(GetPathName(path) + url);

    /// <summary>Forgets an asset in the loaded and the failed table without releasing anything.</summary>
    public void RemoveAssetDontDispose(string url, AssetPath path)
    {
        var key = GetPathName(path) + url;
        m_LoadedKV.Remove(key);
        m_LoadFailedKV.Remove(key);
    }

    /// <summary>Forgets a failure, so the next request tries again.</summary>
    public void RemoveFailedAsset(string url, AssetPath path) => m_LoadFailedKV.Remove(GetPathName(path) + url);

    /// <summary>Forgets every failure.</summary>
    public void ClearFailedAssets() => m_LoadFailedKV.Clear();

    void CheckReadonly(Asset stored, Asset asked, string prefix)
    {
        if (stored.textureReadonly != asked.textureReadonly)
            Log.Error(prefix + "已加载:" + asked.url + ",但textureReadonly不一致!");
    }

    void DebugInfo(string line)
    {
        if (debug) Log.Info(line);
    }

    void DebugWarning(string line)
    {
        if (debug) Log.Warning(line);
    }
}
