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
    const string LogPrefix = "AppUpdateAndDownload>> ";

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
    /// or into its staged name and then into place when <paramref name="autoMoveFile"/> is set;
    /// <paramref name="checkedAgainstMeta"/> hears when the archive in place matched its meta file.
    /// </summary>
    public static IEnumerator Download(TransferSlots slots, string root, string fileUrl, string localUrl,
        Action<float>? loadProgress, Action? loadComplete, Action? loadFail, bool isZip, bool autoMoveFile, Action? checkedAgainstMeta = null)
    {
        slots.Info("Download..." + fileUrl + "   " + localUrl);
        var data = AppInfo.DataPath;
        if (!localUrl.Contains(data, StringComparison.Ordinal)) localUrl = data + "/" + localUrl;
        var address = ContentAddress.Below(slots.Server, root, fileUrl);
        slots.TotalSize = 0;
        ZipMeta? expected = null;

        if (isZip)
        {
            yield return CheckZipFileMeta(slots, address);
            if (ZipMeta.TryParse(slots.ZipMeta, out var meta))
            {
                if (File.Exists(localUrl) && UpdatePlan.Matches(Util.md5file(localUrl), meta.Digest))
                {
                    slots.Info("Download...\u548C\u672C\u5730\u76F8\u540C:" + localUrl);
                    // A kill between the partial's rename and the removal of its note leaves the note behind.
                    if (!autoMoveFile) PartialArchive.Discard(localUrl);
                    checkedAgainstMeta?.Invoke();
                    loadComplete?.Invoke();
                    yield break;
                }
                slots.TotalSize = meta.Size;
                expected = meta;
                var folder = Path.GetDirectoryName(localUrl)!;
                Directory.CreateDirectory(folder);
                var free = DiskSpace.FreeBytes(folder);
                if (meta.Size > free)
                {
                    Log.Error(LogPrefix + "not enough free space for " + fileUrl + ": needs " + meta.Size + " bytes, " + free + " free");
                    loadFail?.Invoke();
                    yield break;
                }
            }
        }

        var outcome = new TransferOutcome();
        yield return Transfer(slots, address + ContentAddress.QueryTail(slots.Server), localUrl, isZip, autoMoveFile, expected, loadProgress, outcome);
        // A cache in front of the server may still hold an older archive under the same name; the meta
        // file's digest tells, and the same archive asked for with its digest passes the cache.
        if (outcome.WrongBytes && expected is { } wanted)
        {
            var pastCaches = ContentAddress.ContentFile(slots.Server, root, fileUrl, wanted.Digest);
            Log.Warning(LogPrefix + "the archive served is not the one its meta file names, asking again: " + pastCaches);
            outcome = new TransferOutcome();
            yield return Transfer(slots, pastCaches, localUrl, isZip, autoMoveFile, expected, loadProgress, outcome);
        }
        if (outcome.Failed) loadFail?.Invoke();
        else
        {
            if (expected is not null) checkedAgainstMeta?.Invoke();
            loadComplete?.Invoke();
        }
    }

    /// <summary>How one transfer ended: failed, and whether because the bytes were not the expected archive.</summary>
    sealed class TransferOutcome
    {
        public bool Failed;
        public bool WrongBytes;
    }

    static IEnumerator Transfer(TransferSlots slots, string address, string localUrl, bool isZip, bool autoMoveFile, ZipMeta? expected,
        Action<float>? loadProgress, TransferOutcome outcome)
    {
        slots.Info("Download..." + address);
        // A package archive streams to its staged partial name and can go on from there; other files
        // stream to their staged name (moved into place) or straight to their own.
        var resumable = isZip && !autoMoveFile;
        var target = autoMoveFile ? localUrl + UpdatePlan.StagedSuffix : resumable ? PartialArchive.PartialOf(localUrl) : localUrl;
        bool failed, tooLong;
        var startedOver = false;
        while (true)
        {
            var request = resumable
                ? StartResumable(slots, address, localUrl, expected, loadProgress)
                : Start(slots, address, target, loadProgress);
            failed = request is null;
            tooLong = false;
            while (request is not null && !failed && KeepsWaiting(request, ref failed))
            {
                // A body longer than the meta file's size is not this package: stop before it fills the disk.
                if (expected is { } limit && LengthOf(target) > limit.Size)
                {
                    Log.Error(LogPrefix + "package transfer passed its expected " + limit.Size + " bytes, stopped: " + address);
                    failed = tooLong = true;
                    break;
                }
                yield return null;
            }
            failed |= request is null || request.IsError;
            tooLong |= request?.PassedExpectedSize == true;
            var refused = failed && request?.ResumeRefused == true;
            request?.Dispose();
            if (slots.ClearsAfterUse) slots.Streaming = null;
            // A server that will not go on from the partial bytes would refuse every later job the
            // same way: they are dropped and the archive is fetched whole, now.
            if (!refused || startedOver) break;
            Log.Warning(LogPrefix + "the server refused to resume, starting over: " + address);
            PartialArchive.Discard(localUrl);
            startedOver = true;
        }
        // A cut transfer keeps what it had for the next job; bytes that are not this package do not.
        var resumeLater = failed && resumable && !tooLong;
        var wrongBytes = tooLong || (!failed && expected is { } known && !MatchesMeta(target, known));
        if (failed || wrongBytes)
        {
            if (resumeLater) PartialArchive.KeepForResume(localUrl);
            else if (resumable) PartialArchive.Discard(localUrl);
            else FileOperations.Delete(target);
            outcome.Failed = true;
            outcome.WrongBytes = wrongBytes;
            yield break;
        }
        if (resumable) PartialArchive.Complete(localUrl);
        else if (autoMoveFile && File.Exists(target))
        {
            // The streamed bytes reach the disk before the rename does.
            AtomicFile.FlushToDisk([target]);
            FileOperations.Move(target, localUrl);
        }
    }

    /// <summary>The archive as it arrived against its meta file: the same size and the same md5, or it is not installed.</summary>
    static bool MatchesMeta(string file, ZipMeta meta)
    {
        var size = LengthOf(file);
        if (size == meta.Size && UpdatePlan.Matches(Util.md5file(file), meta.Digest)) return true;
        Log.Error(LogPrefix + "package does not match its meta file (" + size + " bytes, expected " + meta.Size + "): " + file);
        return false;
    }

    static bool KeepsWaiting(SingleStreamingWebRequest request, ref bool failed)
    {
        try
        {
            return request.keepWaiting;
        }
        catch (Exception e)
        {
            Log.Error(LogPrefix + "package transfer failed: " + e.Message);
            failed = true;
            return false;
        }
    }

    static long LengthOf(string file)
    {
        var info = new FileInfo(file);
        return info.Exists ? info.Length : 0;
    }

    // The request opens its target file when made; a file-system error there is this transfer's failure.
    static SingleStreamingWebRequest? Start(TransferSlots slots, string address, string target, Action<float>? progress) =>
        Opened(slots, target, progress, () => new SingleStreamingWebRequest(address, target, slots.TotalSize));

    // The archive's partial bytes go on from where an earlier job left them, when they are this package's.
    static SingleStreamingWebRequest? StartResumable(TransferSlots slots, string address, string archive, ZipMeta? meta, Action<float>? progress) =>
        Opened(slots, PartialArchive.PartialOf(archive), progress, () => new SingleStreamingWebRequest(address, PartialArchive.PartialOf(archive),
            slots.TotalSize, PartialArchive.Find(archive, meta), answer => PartialArchive.Note(archive, meta, answer)));

    static SingleStreamingWebRequest? Opened(TransferSlots slots, string target, Action<float>? progress, Func<SingleStreamingWebRequest> create)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var request = create();
            request.OnProgress = progress;
            request.StallSeconds = slots.StallSeconds;
            slots.Streaming = request;
            return request;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogPrefix + "cannot write " + target + ": " + e.Message);
            return null;
        }
    }
}
