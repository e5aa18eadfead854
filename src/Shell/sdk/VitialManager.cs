using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Tasks;
using Engine.UI;
using Shell.Assets;
using Shell.Bridge;
using SQLiteExtension;

namespace Shell.Sdk;

/// <summary>
/// One showing of a house ad: a full-screen video promoting another of the maker's apps, then its
/// picture (the end card) with a close button. A copy of the template "vitialCanvas" is made per
/// showing and destroys itself when done.
/// </summary>
public sealed partial class VitialManager : Behaviour
{
    public const string TemplateName = "vitialCanvas";
    const string LogPrefix = "SDKManage ";

    public RawImage? videoImage;
    public Engine.Video.VideoPlayer? videoPlayer;
    public Image? adImage;
    public Transform? ad;
    public Transform? btnClose;
    public Transform? closeleft;

    /// <summary>The network ad type this house ad stands in for.</summary>
    public int adsType;

    /// <summary>The caller's callback; called once, then cleared.</summary>
    public Action<bool>? OnVitialAction;

    /// <summary>Index of the chosen entry in the house-ad list.</summary>
    public int selectIndex;

    /// <summary>The 5-second task of the video phase.</summary>
    public FrameTask? runningTask;

    RenderTexture? _target;

    /// <summary>Finds the template by name; the shell's built-in resources unless a test sets another.</summary>
    internal static Func<string, SceneObject?> FindTemplate { get; set; } = static name => EngineResources.Load<SceneObject>(name);

    /// <summary>Makes the video of a showing; the template's video player unless a test sets another.</summary>
    internal static Func<VitialManager, IHouseAdVideo?> VideoFactory { get; set; } = DefaultVideo;

    internal static IHouseAdVideo? DefaultVideo(VitialManager manager) => Alive(manager.videoPlayer) ? new HouseAdVideo(manager.videoPlayer!) : null;

    /// <summary>Draws the tie-breaks between house ads of the same rank.</summary>
    internal static Random Random { get; set; } = Random.Shared;

    static SDKManager Sdk => SDKManager.Instance;

    VitialStruct Entry => Sdk.vitialList![selectIndex];

    /// <summary>Creates and starts a house ad standing in for an ad of <paramref name="type"/>, or reports that none is possible.</summary>
    public static void CreateVitialAd(int type, Action<bool>? callBack)
    {
        var template = FindTemplate(TemplateName);
        if (template is not null && Sdk.vitialList is not null)
        {
            var manager = SceneObject.Instantiate(template).GetComponent<VitialManager>();
            if (manager is not null)
            {
                manager.adsType = type;
                manager.OnVitialAction = callBack;
                manager.ShowVitialAd();
                return;
            }
            Log.Error(LogPrefix + "the template " + TemplateName + " has no VitialManager");
        }
        SendShowFailed(type, "loaded_failed");
        callBack?.Invoke(false);
    }

    protected override void OnCreate()
    {
        var r = (float)World.Current.Renderer.ScreenHeight / World.Current.Renderer.ScreenWidth;
        if (videoImage is not null) videoImage.Transform.LocalScale = new Vector3(VideoScale(r));
        if (r < 0.5f && AppInfo.Platform == RuntimePlatform.IOS && ad is RectTransform badge) badge.AnchoredPosition = new Vector2(55, -55);
        // A tap on the ad leaves the app, so a grown-up is asked first; a refused gate leaves the phase as it was.
        Bind(videoImage?.Transform, AskThenGotoStore);
        Bind(adImage?.Transform, AskThenGotoStore);
        Bind(btnClose, OnClose);
        // The control shown five seconds into the video skips the rest of it.
        Bind(closeleft, SkipVideo);
        Platform.Ads.AdMark.Add(Transform);
        // The back key closes the end card as its close button does and skips a playing video as the
        // skip control does, shown or not yet: a rewarded one still pays only for a video watched to its end.
        // While the video is being prepared it stays with the ad.
        Engine.Input.BackKey.Register(() =>
        {
            if (IsShown(btnClose)) OnClose();
            else if (runningTask is not null) SkipVideo();
            return true;
        }, Engine.Input.BackKey.Layer.Dialog, owner: this);
    }

    static bool IsShown(Transform? control) => control is not null && control.SceneObject.ActiveInHierarchy;


    void AskThenGotoStore() => Platform.Host.ParentalGate.Ask(() =>
    {
        if (IsAlive) GotoStore();
    }, way: "house ad");

    static void Bind(Transform? target, Action action) => target?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() =>
    {
        Platform.Ads.AdArt.PlayTap();
        action();
    });

    /// <summary>The video's scale for a screen of height ÷ width <paramref name="r"/>.</summary>
    internal static float VideoScale(float r) => r > 0.66f ? 1.35f : r >= 0.5f ? 1.1f : 1.3f;

    /// <summary>Chooses the entry (lowest rank among the eligible, ties at random) and starts it.</summary>
    public void ShowVitialAd()
    {
        var list = Sdk.vitialList!;
        var lowest = -1;
        var ties = 0;
        for (var k = 0; k < list.Length; k++)
        {
            var v = list[k];
            if (!Eligible(v)) continue;
            if (lowest < 0 || v.rank < lowest)
            {
                lowest = v.rank;
                ties = 1;
                Log.Info(LogPrefix + "Video list Start: " + k + " " + lowest + " " + v.leftFrequency);
            }
            else if (v.rank == lowest)
            {
                ties++;
                Log.Info(LogPrefix + "Video list: " + k + " " + lowest + " " + ties + " " + v.leftFrequency);
            }
        }
        if (ties > 0)
        {
            var drawn = Random.Next(ties);
            var seen = 0;
            for (var k = 0; k < list.Length; k++)
            {
                if (!Eligible(list[k]) || list[k].rank != lowest) continue;
                if (seen++ != drawn) continue;
                selectIndex = k;
                Log.Info(LogPrefix + "Video Random: " + k + " " + lowest + " " + list[k].leftFrequency);
                StartPlayVideo();
                return;
            }
        }
        InterfaceManager.popAlertDialog(IsChinese(AppInfo.SystemLanguage) ? "广告加载失败，请稍后再试。" : "Ad failed to load, please try again later.");
        Close(false);
    }

    static bool Eligible(VitialStruct v) => v.image_exist && v.video_exist && v.leftFrequency > 0;

    static bool IsChinese(string language) => language is "Chinese" or "ChineseSimplified" or "ChineseTraditional";

    /// <summary>Fits the end card into this component's rectangle.</summary>
    public void SetSize()
    {
        if (adImage?.Sprite is not { IsAlive: true } picture) return;
        adImage.SetNativeSize();
        var rect = SceneObject.RectTransform!.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var s = MathF.Min(rect.Width / picture.Rect.Width, rect.Height / picture.Rect.Height);
        adImage.Transform.LocalScale = new Vector3(s);
    }

    /// <summary>Bound to the close button of the end card: ends the house ad.</summary>
    public void OnClose()
    {
        SendEvent("quvo_vitial_image_closed", Entry.image_name);
        Close(true);
    }

    /// <summary>Bound to the control shown five seconds into the video: ends the house ad without its end card.</summary>
    public void SkipVideo()
    {
        SendEvent("quvo_vitial_video_closed", Entry.video_name);
        Close(true);
    }

    /// <summary>Ends the house ad with result <paramref name="ret"/>; a rewarded one pays only when its video played to the end.</summary>
    public void Close(bool ret)
    {
        if (ret)
        {
            if (adsType == (int)AdsType.REWARDED)
            {
                // The flag is this showing's alone: it must not reach a later network ad's close.
                var paid = _watchedToEnd;
                Sdk.applovin.receiveReward = paid;
                Sdk.SendEvent("reward_ads_closed", Sdk.quvo_ads_id, "");
                Sdk.applovin.receiveReward = false;
                Sdk.applovin.lastRewarded = paid;
            }
            else if (adsType == (int)AdsType.INTERSTITIAL)
            {
                Sdk.SendEvent("interstitial_ads_closed", Sdk.quvo_ads_id, "");
            }
        }
        else
        {
            SendShowFailed(adsType, "");
        }
        var callback = OnVitialAction;
        OnVitialAction = null;
        callback?.Invoke(ret);
        if (SQLite.Instance.GetValue("mainapp", "audioToggle", true))
        {
            AudioManager.Instance.volume = 1f;
            AudioManager.Instance.bgMusicVolume = 1f;
        }
        StopVideo();
        SceneObject.DestroyNow(SceneObject);
    }

    /// <summary>Sends a house-ad event whose id is the medium's name up to its first "." + "-rank" + rank.</summary>
    public void SendEvent(string eventName, string name) =>
        Sdk.SendEvent(eventName, MediaFileName.Stem(name) + "-rank" + Entry.rank.ToString(System.Globalization.CultureInfo.InvariantCulture), "");

    static void SendShowFailed(int type, string reason)
    {
        if (type == (int)AdsType.REWARDED) Sdk.applovin.lastRewarded = false;
        if (type == (int)AdsType.REWARDED) Sdk.SendEvent("reward_ads_show_failed", Sdk.quvo_ads_id, reason);
        else if (type == (int)AdsType.INTERSTITIAL) Sdk.SendEvent("interstitial_ads_show_failed", Sdk.quvo_ads_id, reason);
    }

    void StopVideo()
    {
        StopTask(runningTask);
        runningTask = null;
        if (_player is not null) _player.EndReached -= RestartVideo;
        _player?.Stop();
        if (_target is not null) RenderTexture.ReleaseTemporary(_target);
        _target = null;
    }
}
