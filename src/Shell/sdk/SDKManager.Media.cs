/*
 * Fills a queue with the promotion media missing from the disk and works it off one entry at a
 * time. AddMoregameIconAndVitial compares the configuration lists with the files under fileDir, so
 * fileDir and both lists must be set before it runs. DownloadFile handles the head of
 * DownloadList, stores the file, updates the ads or games that use it, then starts itself again
 * for the next entry. Failed entries move to the tail with failFlag set. DownloadFile and OnFrame
 * share the pause state: one raises isWait, the other counts the time and sets canDownloadQuvo.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Web;
using Shell.Bridge;

namespace Shell.Sdk;

// The promotion media: the download queue of house-ad videos, pictures and more-games icons.
public sealed partial class SDKManager
{
    const long LowStorage = 50;
    const float PauseSeconds = 20f;
    const float RetryCycleSeconds = 60f;
    const int PausedAfterPictures = 3;

    /// <summary>Queues the missing media of the configuration: house-ad media first, icons interleaved.</summary>
    public void AddMoregameIconAndVitial()
    {
        var held = new List<DownloadStruct>();
        // Counts the house ads that put at least one medium in the queue, not the media
        // themselves.
        var count = 0;
        foreach (var game in moregameList ?? [])
        {
            if (IsAppInstall(AppInfo.Platform == RuntimePlatform.IOS ? game.deeplink : game.store_id))
            {
                game.isInstall = true;
                Log.Info("IsAppInstall " + game.store_id);
                continue;
            }
            if (!MediaFileName.IsPlain(game.icon_name))
            {
                Log.Error(LogPrefix + "icon name is not a plain file name, skipped: " + game.icon_name);
                continue;
            }
            var path = fileDir + "/moregame/" + game.icon_name;
            // An icon already on disk is shown at once; a missing one is held back so that
            // house-ad media can go ahead of it.
            if (File.Exists(path)) game.sprite = LoadSprite(path, true);
            else if (IsFetchable(game.icon)) held.Add(new DownloadStruct { path = path, url = game.icon, type = DownloadType.Moregame });
        }

        foreach (var ad in vitialList ?? [])
        {
            if (IsAppInstall(AppInfo.Platform == RuntimePlatform.IOS ? ad.deeplink : ad.store_id))
            {
                ad.isInstall = true;
                Log.Info("IsAppInstall " + ad.store_id);
                continue;
            }
            // Both names must be usable, since an ad is eligible for showing only with its picture
            // and its video present; otherwise neither is queued.
            if (MediaFileName.FromAddress(ad.video_download_url) is not { } videoName || MediaFileName.FromAddress(ad.image_download_url) is not { } imageName)
            {
                Log.Error(LogPrefix + "house-ad media name is not a plain file name, skipped: " + ad.video_download_url + " " + ad.image_download_url);
                continue;
            }
            ad.video_name = videoName;
            // Both calls run before their results are combined: a short-circuiting "or" around the
            // calls would leave the picture unqueued and image_exist unset.
            var queuedVideo = QueueHouseAdMedium(videoName, ad.video_download_url, out ad.video_exist);
            ad.image_name = imageName;
            var queuedImage = QueueHouseAdMedium(imageName, ad.image_download_url, out ad.image_exist);
            if (queuedImage || queuedVideo) count++;
            // With icons A, B, C held and two ads lacking both media, the queue becomes video 1,
            // picture 1, A, video 2, picture 2, B, C.
            if (count == 2)
            {
                DownloadList.AddRange(held);
                held.Clear();
            }
            else if (count == 1 && held.Count > 0)
            {
                DownloadList.Add(held[0]);
                held.RemoveAt(0);
            }
        }
        // Icons still held back go last, so every missing icon is fetched in time.
        DownloadList.AddRange(held);
    }

    /// <summary>
    /// Returns true only when a new entry was queued; false also covers a file already present, a
    /// refused address and an address already in the queue. Whether the file is there is told by
    /// exists alone.
    /// </summary>
    bool QueueHouseAdMedium(string name, string url, out bool exists)
    {
        var path = fileDir + "/vitial/" + name;
        exists = File.Exists(path);
        if (exists || !IsFetchable(url)) return false;
        if (DownloadList.Exists(d => d.url == url)) return false;
        DownloadList.Add(new DownloadStruct { path = path, url = url, type = DownloadType.Ads });
        return true;
    }

    // A media address of the document is fetched from the network only, never read from the device.
    static bool IsFetchable(string? url)
    {
        // Refusal gives null for an acceptable address and otherwise the reason, which goes to the
        // log.
        if (Shell.Download.RemoteAddress.Refusal(url) is not { } refusal) return true;
        Log.Warning(LogPrefix + "media address skipped, " + refusal + ": " + url);
        return false;
    }

    /// <summary>
    /// Makes up to times attempts at the head entry; times must be at least 1, or the head is never
    /// tried and the queue does not advance.
    /// </summary>
    IEnumerator DownloadFile(int times)
    {
        if (DownloadList.Count == 0)
        {
            yield return WaitEndOfFrame.Instance;
            Log.Info(LogPrefix + "Download finish");
            yield break;
        }
        // Failures go to the tail, so a flagged head means the entries queued before the failure
        // have had their turn. The flags are cleared after the delay, and from then on each entry
        // gets one attempt per cycle.
        if (DownloadList[0].failFlag)
        {
            yield return new WaitSeconds(failDelay);
            foreach (var entry in DownloadList) entry.failFlag = false;
            failDelay = RetryCycleSeconds;
            StartTask(DownloadFile(1));
            yield break;
        }
        // Polls once a second until OnFrame sets canDownloadQuvo; isWait has to be raised here,
        // because OnFrame counts no time without it.
        while (!canDownloadQuvo && downloadNum >= PausedAfterPictures)
        {
            isWait = true;
            yield return new WaitSeconds(1f);
        }

        var head = DownloadList[0];
        var (houseAd, isImage) = head.type == DownloadType.Ads ? HouseAdOf(head.url) : (null, false);
        if (houseAd is not null) SendEvent(isImage ? "quvo_vitial_image_download_start" : "quvo_vitial_video_download_start", MediaId(houseAd, isImage), "");

        for (var j = 0; j < times; j++)
        {
            using var request = new WebRequest(head.url) { TimeoutSeconds = RequestTimeoutSeconds, MaxBodyBytes = Shell.Download.BufferedGet.MaxBodyBytes };
            request.SetRequestHeader("Accept-Encoding", "");
            request.Send();
            yield return request;
            if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError || request.Bytes is null)
            {
                Log.Info(LogPrefix + "Download fail:" + head.url);
                // With times = 3, failures at j = 0 and 1 retry the same head at once; only the
                // one at j = 2 flags it and moves it to the tail.
                if (j + 1 == times)
                {
                    head.failFlag = true;
                    DownloadList.Remove(head);
                    DownloadList.Add(head);
                }
                continue;
            }

            Log.Info(LogPrefix + "Download success:" + head.path);
            DownloadList.Remove(head);
            if (!TryWrite(() => StagedWrite(head.path, request.Bytes), head.path))
            {
                // Not stored: the medium is missing as after a failed download, and a later cycle tries again.
                head.failFlag = true;
                DownloadList.Add(head);
                break;
            }
            if (houseAd is not null && isImage)
            {
                MarkPresent(head.path);
                SendEvent("quvo_vitial_image_download_success", MediaId(houseAd, isImage: true), "");
                // Only house-ad pictures count towards the pause; videos and icons do not.
                downloadNum++;
                yield return new WaitSeconds(1f);
            }
            else if (houseAd is not null)
            {
                MarkPresent(head.path);
                SendEvent("quvo_vitial_video_download_success", MediaId(houseAd, isImage: false), "");
            }
            else if (head.type == DownloadType.Moregame)
            {
                // Games that share an icon all show it.
                foreach (var game in moregameList ?? [])
                    if (fileDir + "/moregame/" + game.icon_name == head.path) game.sprite = LoadSprite(head.path, true);
            }
            break;
        }
        // Without more than LowStorage free the chain stops here and the remaining entries stay
        // queued until DownloadFile is started again.
        if (InterfaceManager.GetFreeDiskSpace() > LowStorage) StartTask(DownloadFile(times));
    }

    // Every house ad whose picture or video is this file has it now, however many share it.
    void MarkPresent(string path)
    {
        foreach (var ad in vitialList ?? [])
        {
            if (fileDir + "/vitial/" + ad.image_name == path) ad.image_exist = true;
            if (fileDir + "/vitial/" + ad.video_name == path) ad.video_exist = true;
        }
    }

    (VitialStruct? Ad, bool IsImage) HouseAdOf(string url)
    {
        // The first match wins, so when several ads share a medium the download events carry the
        // name and rank of the earliest in the list.
        foreach (var ad in vitialList ?? [])
            if (ad.image_download_url == url || ad.video_download_url == url) return (ad, ad.image_download_url == url);
        return (null, false);
    }

    /// <summary>"name-rank" + rank: a medium's id in house-ad events.</summary>
    internal static string MediaId(VitialStruct ad, bool isImage) =>
        MediaFileName.Stem(isImage ? ad.image_name : ad.video_name) + "-rank" + ad.rank.ToString(CultureInfo.InvariantCulture);

    // The pause after the first pictures ends once it has lasted 20 seconds in all.
    protected override void OnFrame()
    {
        if (!isWait) return;
        wait_time += World.Current.Clock.DeltaTime;
        // The total carries over between pauses: once it has reached 20, a later pause would end
        // on its first frame.
        if (wait_time < PauseSeconds) return;
        canDownloadQuvo = true;
        isWait = false;
    }

    /// <summary>A picture covering the whole decoded PNG or JPEG file, pivot at its centre; null when the file is missing or no image.</summary>
    public Sprite? LoadSprite(string path, bool readOnly)
    {
        if (!File.Exists(path)) return null;
        var texture = Texture.FromEncoded(File.ReadAllBytes(path), readable: !readOnly);
        if (texture is null)
        {
            Log.Error(LogPrefix + "not a PNG or JPEG picture: " + path);
            return null;
        }
        return Sprite.FromTexture(texture, new Vector2(0.5f, 0.5f));
    }
}
