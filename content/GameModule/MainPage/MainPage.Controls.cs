using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Shell.Sdk;
using Shell.Services;

namespace GameModule;

// The page's corner controls: the sound switch, the rewarded-ad gift and the more-games button.
public sealed partial class MainPage
{
    const float ControlSize = 150f;

    Button? _soundSwitch;
    Button? _gift;

    /// <summary>Stars won by watching ads on this page.</summary>
    public int StarsWon { get; private set; }

    void BuildControls()
    {
        _soundSwitch = PageParts.Control(Transform, "SoundSwitch", SoundSprite(), new Vector2(0f, 1f), new Vector2(120, -110), ControlSize, ToggleSound);
        _gift = PageParts.Control(Transform, "AdGift", art!.adGift, new Vector2(1f, 1f), new Vector2(-120, -110), ControlSize, AskForAd);
        _gift.Transform.TweenScale(1.06f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Without more-games icons from the advertising configuration there is nothing to promote.
        if (SDKManager.Instance.moregameList is { Length: > 0 } && MoreGameButton.ShowMoreGameBtn() is { } more)
        {
            var rect = more.RectTransform!;
            rect.SetParent(Transform, false);
            rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0f);
            rect.AnchoredPosition = new Vector2(-130, 130);
            rect.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        }
    }

    Engine.Rendering.Sprite? SoundSprite() => Util.gGetAudioIsOn() ? art!.soundOn : art!.soundOff;

    void ToggleSound()
    {
        Util.gSetAudio(!Util.gGetAudioIsOn());
        PageSounds.Tap();
        if (_soundSwitch?.TargetGraphic is Image image) image.Sprite = SoundSprite();
        Log.Info("MainPage>>> sound " + (Util.gGetAudioIsOn() ? "on" : "off"));
    }

    void AskForAd()
    {
        PageSounds.Tap();
        SDKManager.Instance.ShowAds((int)AdsType.REWARDED, "main_page_gift", shown =>
        {
            // Stars only for an ad watched to its end; one closed early earns a gentle shake.
            var watched = shown && SDKManager.Instance.applovin.lastRewarded;
            Log.Info("MainPage>>> rewarded ad " + (watched ? "watched" : shown ? "closed early" : "not available"));
            if (watched) Reward();
            else _gift?.Transform.TweenLocalRotation(new Vector3(0, 0, 8), 0.08f).SetLoops(4, LoopType.Yoyo);
        });
    }

    // Stars fly out of the gift and fade: a thank-you the child can see.
    void Reward()
    {
        // One ad counts as one star, although five fly, and it counts even without a gift to fly
        // from.
        StarsWon++;
        PageSounds.Installed();
        if (_gift is null) return;
        for (var i = 0; i < 5; i++)
        {
            var star = PageParts.Picture(Transform, "RewardStar", art!.star, new Vector2(1f, 1f), new Vector2(-120, -110), new Vector2(70, 70), raycast: false);
            // The angles run from 99 to 243 degrees in steps of 36, so every star moves left, away
            // from the edge beside the gift.
            var angle = MathF.PI * (0.55f + 0.2f * i);
            var to = star.RectTransform.AnchoredPosition + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 260f;
            star.RectTransform.TweenAnchoredPosition(to, 0.9f).SetEase(Ease.OutQuad);
            star.TweenAlpha(0f, 1.1f);
            // Outlasts the 0.9 s flight and the 1.1 s fade, so both tweens end before their star
            // goes.
            SceneObject.Destroy(star.SceneObject, 1.2f);
        }
    }
}
