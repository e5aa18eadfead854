using System.Collections;
using Engine.App;
using Engine.Audio;
using Engine.Resources;
using Engine.Web;

namespace Shell.Assets;

public sealed partial class AudioManager
{
    /// <summary>
    /// Loads a clip by path from the place <see cref="loadPath"/> names. From the engine's resources
    /// the answer comes at once (none when missing); by web request only when a clip arrived.
    /// </summary>
    /// <param name="onFailed">Called instead when a web request finds no clip.</param>
    void LoadClip(string path, bool useSearchPath, Action<AudioClip?> onLoaded, Action? onFailed = null)
    {
        if (loadPath == LoadPath.StreamingAssets)
        {
            StartTask(LoadFromStreaminAssets(path, onLoaded, useSearchPath, onFailed));
            return;
        }
        var sp = useSearchPath ? searchPath : "";
        onLoaded(EngineResources.Load<AudioClip>(sp + path));
    }

    IEnumerator LoadFromStreaminAssets(string path, Action<AudioClip?> onLoaded, bool useSearchPath, Action? onFailed)
    {
        var sp = useSearchPath ? searchPath : "";
        var address = File.Exists(AppInfo.DataPath + "/" + sp + path)
            ? ResManager.persistentDataPath + sp + path
            : ResManager.streamingAssetPath + sp + path;
        using var request = WebRequest.GetAudioClip(address).Send();
        yield return request;
        if (!string.IsNullOrEmpty(request.Error))
        {
            Log.Warning("Sound not found: " + request.Error);
            onFailed?.Invoke();
            yield break;
        }
        if (request.AudioClip is { } clip) onLoaded(clip);
        else onFailed?.Invoke();
    }
}
