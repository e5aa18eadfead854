using System.Collections;
using Shell.Sdk;
using Shell.Store;

namespace Shell.Update;

public sealed partial class AppUpdateAndDownloader
{
    /// <summary>
    /// Servers named by the operator (the program's command line); when set before the controller is
    /// created they replace the default list, as both the production and the test list.
    /// </summary>
    public static List<ConfigUrls>? ConfiguredServers { get; set; }

    /// <summary>The path part as the chosen server expects it ("//" collapsed, "/" replaced by its separator).</summary>
    public string EncodeURL(string url) => ContentAddress.Encode(url, _slots.Server.slash);

    /// <summary>Platform folder + build folder + version + "/", built in <see cref="WebURL"/>.</summary>
    public string GetResRootPath(int version)
    {
        WebURL.Clear();
        WebURL.Append(ContentAddress.RootPath(version));
        return WebURL.ToString();
    }

    /// <summary>Chooses a working server for the running job; cancels the job with <c>OnFail</c> when none answers.</summary>
    public IEnumerator CheckURL()
    {
        var version = _currentSonApp == MAINAPP ? AppConst.wrapVersion : _currentVersion;
        var root = GetResRootPath(version);
        if (!AppConst.config.testLocalUrl) ApplyRemoteServerList(ref _currRemote);
        var app = _currentSonApp;
        return ServerProbe.Run(ServerLists.ForBuild(_currRemote), root, app + ".zip.txt", "CheckURL:",
            request => _slots.Request = request,
            server => _slots.Server = server,
            () =>
            {
                CancelDownload();
                ReportFail(app);
            });
    }

    /// <summary>A readable "main_app_urls" value replaces the lists in force, for this and later jobs.</summary>
    internal static void ApplyRemoteServerList(ref RemoteConfig current)
    {
        var value = SDKManager.HasInstance ? SDKManager.Instance.remoteConfig.GetRemoteValue(ServerLists.RemoteValueName) : "";
        if (string.IsNullOrEmpty(value)) return;
        if (ServerLists.TryParseRemote(value, out var remote)) current = remote;
    }
}
