using Engine.App;

namespace Shell.Update;

public sealed partial class AppUpdateAndDownloader
{
    /// <summary>
    /// Pre-caches the named sub-apps in the background, one after the other; a call with the same
    /// names in the same order as the running list changes nothing.
    /// </summary>
    public void BGDDownloadSonApp(List<string> subAppListName, List<int> subAppListVersion, int downloadFileType, string fileExPathAB, string fileExPathRaw)
    {
        var background = AppBackgroundDownload.Instance;
        var running = background.getDownloadSubappList();
        if (running is not null && running.Count == subAppListName.Count
            && running.Select(e => e._ProjectName).SequenceEqual(subAppListName, StringComparer.Ordinal))
            return;
        var list = new List<SubAppConfig>(subAppListVersion.Count);
        for (var i = 0; i < subAppListVersion.Count && i < subAppListName.Count; i++)
        {
            Log.Warning(subAppListVersion[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
            list.Add(new SubAppConfig(subAppListName[i], subAppListVersion[i]));
        }
        background.BGDDownloadSonApp(list, downloadFileType, fileExPathAB, fileExPathRaw);
    }

    /// <summary>Stops the background pre-caching and returns it to idle.</summary>
    public void BGDCancelDownload() => AppBackgroundDownload.Instance.BGDCancelDownload();
}
