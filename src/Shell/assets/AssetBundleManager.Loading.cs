using System.Collections;
using Engine.App;
using Engine.Content;

namespace Shell.Assets;

public sealed partial class AssetBundleManager
{
    const string CommonBundle = "comm.pak3d";
    const string MainCommonBundle = "mainapp/comm.pak3d";

    // NOTE: from the gate to the end this task must not yield between finding the bundle absent
    // and storing it, so a bundle is never read twice while it is in the loaded table.
    IEnumerator LoadAssetAsyn(string bundleUrl, string manifestUrl, Action<ContentBundle>? onSuccess, Action? onFailed)
    {
        while (m_CurrentCount >= maxLoadingCount) yield return null;

        bundleUrl = bundleUrl.ToLowerInvariant();
        Log.Info("bundleUrl>>>>> " + bundleUrl);
        Log.Info("bundleUrl>>>>> " + manifestUrl);
        m_LoadingAssets.Add(new Bundles(bundleUrl, onSuccess, onFailed));
        m_CurrentCount++;
        // A DisposeAll (also one called from a callback of this load) resets the count; this load's
        // share is then no longer in it.
        var generation = m_Generation;
        DebugInfo(CountLogPrefix + "Load CurrentCount :" + m_CurrentCount);

        if (manifestUrl.Length > 0)
        {
            if (!m_ManifestKV.ContainsKey(manifestUrl)) LoadManifest(manifestUrl);
            if (m_ManifestKV.ContainsKey(manifestUrl)) yield return LoadDependencies(bundleUrl, manifestUrl);
        }

        if (m_LoadedKV.TryGetValue(bundleUrl, out var already))
            InvokeCallBack(bundleUrl, true, already);
        else
        {
            var bundle = ReadBundle(bundleUrl);
            if (bundle is null)
                InvokeCallBack(bundleUrl, false, null);
            else
            {
                // A manifest bundle asked for by the asynchronous manifest load is handed over, not kept.
                if (manifestUrl.Length > 0)
                {
                    m_LoadedKV[bundleUrl] = bundle;
                    DebugInfo(LogPrefix + "加载成功:" + bundleUrl);
                }
                InvokeCallBack(bundleUrl, true, bundle);
            }
        }

        if (generation != m_Generation) yield break;
        m_CurrentCount--;
        DebugInfo(CountLogPrefix + "Load CurrentCount :" + m_CurrentCount);
    }

    /// <summary>Answers every waiting request of the address, the most recent first.</summary>
    void InvokeCallBack(string name, bool isSuccess, ContentBundle? ab)
    {
        for (var i = m_LoadingAssets.Count - 1; i >= 0; i--)
        {
            if (i >= m_LoadingAssets.Count) continue;
            var request = m_LoadingAssets[i];
            if (request.name != name) continue;
            m_LoadingAssets.RemoveAt(i);
            // A throwing callback is the caller's fault; the other requests are still answered and the count stays right.
            try
            {
                if (isSuccess) request.onSuccess?.Invoke(ab!);
                else request.onFailed?.Invoke();
            }
            catch (Exception e)
            {
                Log.Uncaught(e, LogPrefix + "callback of " + name + " failed: ");
            }
        }
    }

    IEnumerator LoadDependencies(string bundleUrl, string manifestUrl)
    {
        var (folder, file) = SplitAddress(bundleUrl);
        foreach (var name in m_ManifestKV[manifestUrl].GetAllDependencies(file))
        {
            if (name == CommonBundle && m_LoadedKV.ContainsKey(MainCommonBundle)) continue;
            var address = InFolder(folder, name);
            DebugInfo(LogPrefix + "加载依赖:" + address);
            if (m_LoadedKV.ContainsKey(address)) continue;
            // Once the common bundle of any folder is loaded, no further dependency is loaded.
            if (m_LoadedKV.Keys.Any(k => SplitAddress(k).File == CommonBundle)) continue;
            var path = GetFileRealUrl(address);
            if (path is null) continue;
            var bundle = ReadBundleFile(path);
            if (bundle is not null)
            {
                m_LoadedKV[address] = bundle;
                DebugInfo(LogPrefix + "加载依赖成功:" + address);
            }
            else DebugWarning(LogPrefix + "加载失败:" + address);
            yield return null;
        }
    }

    /// <summary>Makes sure a manifest record is in the manifest table, then calls <paramref name="onLoaded"/>.</summary>
    public void LoadManifest(string mainifestUrl, Action? onLoaded)
    {
        if (m_ManifestKV.ContainsKey(mainifestUrl))
        {
            onLoaded?.Invoke();
            return;
        }
        StartTask(LoadAssetAsyn(mainifestUrl, "", bundle =>
        {
            KeepManifest(mainifestUrl, bundle);
            onLoaded?.Invoke();
        }, null));
    }

    void LoadManifest(string mainifestUrl)
    {
        if (m_ManifestKV.ContainsKey(mainifestUrl)) return;
        var bundle = ReadBundle(mainifestUrl);
        if (bundle is not null) KeepManifest(mainifestUrl, bundle);
    }

    void KeepManifest(string mainifestUrl, ContentBundle bundle)
    {
        var manifest = bundle.LoadManifest();
        bundle.Unload(false);
        if (manifest is null) return;
        m_ManifestKV[mainifestUrl] = manifest;
        DebugInfo(CountLogPrefix + "加载Manifest成功 :" + mainifestUrl);
    }

    ContentBundle? ReadBundle(string address)
    {
        var path = GetFileRealUrl(address);
        return path is null ? null : ReadBundleFile(path);
    }

    // A file that cannot be read counts as a file that gives no bundle: the request is answered with failure.
    static ContentBundle? ReadBundleFile(string path)
    {
        try
        {
            return ContentBundle.FromBytes(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogPrefix + "加载失败:" + path + " " + e.Message);
            return null;
        }
    }
}
