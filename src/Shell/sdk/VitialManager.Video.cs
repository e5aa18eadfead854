using System.Collections;
using System.Numerics;
using Engine.App;
using Engine.Rendering;
using Engine.Tasks;
using Shell.Assets;
using Shell.Bridge;
using Color = Engine.Rendering.Color;

namespace Shell.Sdk;

// The video phase and the way from it to the store and the end card.
public sealed partial class VitialManager
{
    const float CloseLeftAfterSeconds = 5f;
    const int Unlimited = 9999;

    IHouseAdVideo? _player;

    // The video played to its end at least once: only then does a rewarded house ad pay.
    bool _watchedToEnd;

    /// <summary>Starts the video phase of the chosen entry.</summary>
    public void StartPlayVideo()
    {
        var entry = Entry;
        var sdk = Sdk;
        _target = RenderTexture.GetTemporary(128, 128, 16);
        if (adImage is not null)
        {
            adImage.Sprite = sdk.LoadSprite(sdk.fileDir + "/vitial/" + entry.image_name, true);
            SetSize();
        }
        var path = sdk.fileDir + "/vitial/" + entry.video_name;
        Log.Info(LogPrefix + "Video Play: " + path);
        if (videoImage is not null) videoImage.Texture = _target;
        _player = VideoFactory(this);
        if (_player is null)
        {
            Log.Error(LogPrefix + "no video player for " + path);
            Close(false);
            return;
        }
        _player.EndReached += RestartVideo;
        _player.Prepare(path, _target, Prepared, VideoFailed);
    }

    /// <summary>
    /// Called from StartPlayVideo rather than Prepared, so a video that fails while preparing has
    /// normally been reported as showed too.
    /// </summary>
    void SendStarted(VitialStruct entry)
    {
        if (adsType == (int)AdsType.REWARDED) Sdk.SendEvent("reward_ads_showed", Sdk.quvo_ads_id, "");
        else if (adsType == (int)AdsType.INTERSTITIAL) Sdk.SendEvent("interstitial_ads_showed", Sdk.quvo_ads_id, "");
        SendEvent("quvo_vitial_video_showed", entry.video_name);
    }

    void Prepared(int width, int height)
    {
        if (!IsAlive) return;
        ad?.SceneObject.SetActive(true);
        _target?.Resize(width, height);
        if (videoImage is not null)
        {
            videoImage.SetNativeSize();
            videoImage.Color = Color.White;
        }
        if (adImage is not null) adImage.Color = new Color(1f, 1f, 1f, 0f);
        // NOTE: the canvas lays itself out before its first drawing, after the copy was made: fit the end card again now.
        SetSize();
        _player!.Play();
        var entry = Entry;
        if (entry.leftFrequency < Unlimited)
        {
            entry.leftFrequency--;
            Engine.App.Preferences.SetInt(SDKManager.LeftFrequencyKey(selectIndex), entry.leftFrequency);
            Engine.App.Preferences.Save();
        }
        AudioManager.Instance.volume = 0f;
        AudioManager.Instance.bgMusicVolume = 0f;
        runningTask = StartTask(VideoPhase());
        // A showing is reported once the video really plays, never for one that could not start.
        SendStarted(entry);
    }

    // A decoder that cannot start or dies ends the house ad as failed, never a hang.
    void VideoFailed(string error)
    {
        if (!IsAlive) return;
        Log.Error(LogPrefix + "Video failed: " + error);
        Close(false);
    }

    void RestartVideo()
    {
        if (!IsAlive) return;
        _watchedToEnd = true;
        if (runningTask is not null) _player?.Play();
    }

    IEnumerator VideoPhase()
    {
        var ios = AppInfo.Platform == RuntimePlatform.IOS;
        if (ios && Entry.pre_order == "0") InterfaceManager.showAppClip(Entry.video_click_url);
        yield return new WaitSeconds(CloseLeftAfterSeconds);
        closeleft?.SceneObject.SetActive(true);
        // Kept last because GotoStore stops this very task. On iOS the end card therefore comes
        // after five seconds without a tap; elsewhere the video goes on looping.
        if (ios) GotoStore();
    }

    /// <summary>Bound to a tap on the ad: opens the store, and moves to the end card or ends.</summary>
    public void GotoStore()
    {
        var entry = Entry;
        StopTask(runningTask);
        runningTask = null;
        if (adImage is not null) adImage.Color = Color.White;
        Log.Info(LogPrefix + "Video GotoStore: " + entry.store_id);
        _player?.Stop();
        _player?.Holder?.SetActive(false);

        // An active close button means the end card is already up, as it is activated only at the
        // end of the first pass. This tap therefore belongs to the picture: it opens the picture's
        // link and ends the ad.
        if (btnClose is not null && btnClose.SceneObject.ActiveSelf)
        {
            InterfaceManager.openApplicationMarket(entry.image_click_url);
            SendEvent("quvo_vitial_image_clicked", entry.image_name);
            Close(true);
            return;
        }

        if (adImage is not null)
        {
            SetSize();
            // Lets the end card receive taps, which lead back here for the second pass.
            adImage.RaycastTarget = true;
            Reparent(btnClose, adImage.Transform, new Vector2(-60, -60));
            Reparent(ad, adImage.Transform, new Vector2(-1, 1));
        }
        if (AppInfo.Platform == RuntimePlatform.IOS)
        {
            // Closes the app clip that VideoPhase opened under the same condition, before the
            // overlay appears.
            if (entry.pre_order == "0") InterfaceManager.closeAppClip();
            InterfaceManager.showAppOverlay(entry.video_click_url);
        }
        else
        {
            InterfaceManager.openApplicationMarket(entry.video_click_url);
        }
        SendEvent("quvo_vitial_video_clicked", entry.video_name);
        SendEvent("quvo_vitial_video_closed", entry.video_name);
        SendEvent("quvo_vitial_image_showed", entry.image_name);
        // The control's picture goes, its cross with it, so nothing of it stays on the end card.
        if (closeleft is not null)
        {
            var images = new List<Engine.UI.Image>();
            closeleft.SceneObject.GetComponentsInChildren(images, includeInactive: true);
            foreach (var image in images) image.Enabled = false;
        }
        btnClose?.SceneObject.SetActive(true);
        if (adsType == (int)AdsType.REWARDED) Sdk.SendEvent("reward_ads_clicked", Sdk.quvo_ads_id, "");
        else if (adsType == (int)AdsType.INTERSTITIAL) Sdk.SendEvent("interstitial_ads_clicked", Sdk.quvo_ads_id, "");
    }

    /// <summary>
    /// Without keeping the world position, the child follows the new parent's scale, so it shrinks
    /// or grows with the fitted picture. The offset applies only to a RectTransform.
    /// </summary>
    static void Reparent(Engine.Core.Transform? child, Engine.Core.Transform parent, Vector2 anchored)
    {
        if (child is null) return;
        child.SetParent(parent, keepWorldPosition: false);
        if (child is Engine.Core.RectTransform rect) rect.AnchoredPosition = anchored;
    }
}
