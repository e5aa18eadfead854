using System.Collections;
using CustomDownloader;
using Engine.App;
using Engine.Web;
using Shell.Services;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Update;

/// <summary>
/// One streaming download of a file below the chosen server's root path, with the package meta
/// test: an archive already on the device whose md5 matches the meta file is not fetched again.
/// </summary>
internal static class PackageTransfer
{
    /// <summary>Fetches the meta file of <paramref name="zipUrl"/> into the slots' meta text ("" when it cannot be had).</summary>
    public static IEnumerator CheckZipFileMeta(TransferSlots slots, string zipUrl)
    {
        slots.ZipMeta = "";
        var request = slots.SendText(zipUrl + ".txt" + ContentAddress.QueryTail(slots.Server));
        slots.Request = request;
        yield return request;
        if (request.Result == WebResult.Success && request.StatusCode == 200) slots.ZipMeta = request.Text ?? "";
        request.Dispose();
        if (slots.ClearsAfterUse) slots.Request = null;
    }

    /// <summary>
    /// Downloads <paramref name="fileUrl"/> (relative to <paramref name="root"/>) into <paramref name="localUrl"/>,
    /// or into its staged name and then into place when <paramref name="autoMoveFile"/> is set.
    /// </summary>
    public static IEnumerator Download(TransferSlots slots, string root, string fileUrl, string localUrl,
        Action<float>? loadProgress, Action? loadComplete, Action? loadFail, bool isZip, bool autoMoveFile)
    {
        slots.Info("Download..." + fileUrl + "   " + localUrl);
        var data = AppInfo.DataPath;
        if (!localUrl.Contains(data, StringComparison.Ordinal)) localUrl = data + "/" + localUrl;
        var address = ContentAddress.Below(slots.Server, root, fileUrl);
        slots.TotalSize = 0;

        if (isZip)
        {
            yield return CheckZipFileMeta(slots, address);
            if (ZipMeta.TryParse(slots.ZipMeta, out var meta))
            {
                if (File.Exists(localUrl) && Util.md5file(localUrl) == meta.Digest)
                {
                    slots.Info("Download...\u548C\u672C\u5730\u76F8\u540C:" + localUrl);
                    loadComplete?.Invoke();
                    yield break;
                }
                slots.TotalSize = meta.Size;
            }
        }

        address += ContentAddress.QueryTail(slots.Server);
        slots.Info("Download..." + address);
        var target = autoMoveFile ? localUrl + UpdatePlan.StagedSuffix : localUrl;
        var request = Start(slots, address, target, loadProgress);
        if (request is not null) yield return request;

        var failed = request is null || request.IsError;
        request?.Dispose();
        if (slots.ClearsAfterUse) slots.Streaming = null;
        if (failed)
        {
            if (File.Exists(target)) File.Delete(target);
            loadFail?.Invoke();
            yield break;
        }
        if (autoMoveFile && !isZip && File.Exists(target)) File.Move(target, localUrl, overwrite: true);
        loadComplete?.Invoke();
    }

    // The request opens its target file when made; a file-system error there is this transfer's failure.
    static SingleStreamingWebRequest? Start(TransferSlots slots, string address, string target, Action<float>? progress)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var request = new SingleStreamingWebRequest(address, target, slots.TotalSize) { OnProgress = progress, StallSeconds = slots.StallSeconds };
            slots.Streaming = request;
            return request;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("AppUpdateAndDownload>> cannot write " + target + ": " + e.Message);
            return null;
        }
    }
}
