using Engine.App;
using Engine.Content;
using Engine.Core;

namespace Shell.Assets;

/// <summary>
/// Loads content bundles by their address relative to the data or package directory, each after
/// the bundles it depends on, and keeps them until disposed. At most <see cref="maxLoadingCount"/>
/// loads run at once; a second request for a bundle under load waits for that load.
/// </summary>
public sealed partial class AssetBundleManager : ServiceComponent<AssetBundleManager>
{
    const string LogPrefix = "AssetBundleManager>>> ";
    const string CountLogPrefix = "AssetBundleManager>>>>> ";

    /// <summary>Most loads allowed past the concurrency gate at once; clamped on creation.</summary>
    public int maxLoadingCount = 5;

    /// <summary>Switches the manager's information lines.</summary>
    public bool debug = true;

    // Bundle address -> bundle; the manager owns these and unloads them on disposal.
    readonly Dictionary<string, ContentBundle> m_LoadedKV = new(StringComparer.Ordinal);

    // Requests waiting for a load under way, oldest first.
    readonly List<Bundles> m_LoadingAssets = [];

    // Manifest address -> manifest record; kept for the manager's life.
    readonly Dictionary<string, ManifestRecord> m_ManifestKV = new(StringComparer.Ordinal);

    int m_CurrentCount;
    int m_Generation;

    /// <summary>One request waiting in the waiting list.</summary>
    internal sealed record Bundles(string name, Action<ContentBundle>? onSuccess, Action? onFailed);

    /// <summary>Loads that are past the concurrency gate now.</summary>
    internal int CurrentCount => m_CurrentCount;

    /// <summary>The addresses of the bundles in the loaded table.</summary>
    internal IReadOnlyCollection<string> LoadedAddresses => m_LoadedKV.Keys;

    /// <summary>True when the manager exists.</summary>
    public static bool IsInited() => HasInstance;

    protected override void OnServiceCreate()
    {
        SceneObject.Name = ObjectName;
        if (maxLoadingCount > 20) maxLoadingCount = 20;
        else if (maxLoadingCount < 2) maxLoadingCount = 1;
    }

    /// <summary>Requests a bundle; the callbacks may run before this returns.</summary>
    public void LoadAsset(string bundleUrl, Action<ContentBundle>? onLoaded, Action? onLoadFailed)
    {
        bundleUrl = bundleUrl.ToLowerInvariant();
        if (m_LoadedKV.TryGetValue(bundleUrl, out var loaded))
        {
            onLoaded?.Invoke(loaded);
            return;
        }
        if (m_LoadingAssets.Exists(b => b.name == bundleUrl))
        {
            m_LoadingAssets.Add(new Bundles(bundleUrl, onLoaded, onLoadFailed));
            return;
        }
        StartTask(LoadAssetAsyn(bundleUrl, GetManifestUrlByBundleUrl(bundleUrl), onLoaded, onLoadFailed));
    }

    /// <summary>The loaded bundle of an address, or none.</summary>
    public ContentBundle? GetAssetBundle(string bundleUrl) =>
        m_LoadedKV.TryGetValue(bundleUrl.ToLowerInvariant(), out var bundle) ? bundle : null;

    /// <summary>The addresses of a bundle's dependencies; empty while its manifest is not loaded.</summary>
    public string[] GetDependBundles(string bundleUrl)
    {
        bundleUrl = bundleUrl.ToLowerInvariant();
        if (!m_ManifestKV.TryGetValue(GetManifestUrlByBundleUrl(bundleUrl), out var manifest)) return [];
        var (folder, file) = SplitAddress(bundleUrl);
        return [.. manifest.GetAllDependencies(file).Select(name => InFolder(folder, name))];
    }

    /// <summary>Unloads one bundle with the objects loaded from it; its dependencies stay.</summary>
    public void DisposeAsset(string bundleUrl)
    {
        bundleUrl = bundleUrl.ToLowerInvariant();
        if (!m_LoadedKV.Remove(bundleUrl, out var bundle)) return;
        if (EngineObject.Alive(bundle)) bundle.Unload(true);
        DebugInfo(LogPrefix + "Dispose:" + bundleUrl);
    }

    /// <summary>Stops every load without answering it and unloads every bundle.</summary>
    public void DisposeAll() => DisposeAll([]);

    /// <summary>As <see cref="DisposeAll()"/>, keeping the bundles whose address contains one of <paramref name="excludes"/>.</summary>
    public void DisposeAll(IReadOnlyCollection<string> excludes)
    {
        StopAllTasks();
        m_CurrentCount = 0;
        m_Generation++;
        foreach (var (address, bundle) in m_LoadedKV.ToArray())
        {
            if (excludes.Any(address.Contains)) continue;
            if (EngineObject.Alive(bundle)) bundle.Unload(true);
            m_LoadedKV.Remove(address);
        }
        m_LoadingAssets.Clear();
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
