using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Platform.Host;
using Color = Engine.Rendering.Color;

namespace Platform.Ads;

/// <summary>
/// A network ad on screen, above the app and below the host's alerts: the creative's picture on a
/// calm background (a tap opens its store page), and a round close control. A rewarded ad fills a
/// ring around the close control during its countdown and pays only once the ring is full.
/// </summary>
internal sealed class AdScreen : Behaviour
{
    const int AboveTheApp = 900_000;
    const float CloseSize = 132f;
    const float Margin = 36f;
    static readonly Color Calm = Color.FromBytes(198, 232, 250);
    static readonly Color CloseColor = Color.FromBytes(255, 120, 90);
    static readonly Color RingColor = Color.FromBytes(255, 210, 60);

    static AdScreen? _shown;

    ServedAd _ad = null!;
    Action? _rewarded;
    Image? _ring;
    float _elapsed;
    bool _paid;

    public static bool IsShowing => Alive(_shown);

    /// <summary>The close control's centre in screen pixels from the bottom left (the input's convention), for injected taps.</summary>
    public static Vector2? CloseCentre { get; private set; }

    /// <summary>The picture's centre in screen pixels from the bottom left.</summary>
    public static Vector2? PictureCentre { get; private set; }

    public static AdScreen Open(ServedAd ad, Action? rewarded)
    {
        var holder = new SceneObject("[AdScreen]", null, rect: true);
        SceneObject.KeepAcrossScenes(holder);
        holder.SetActive(false);
        var screen = holder.AddComponent<AdScreen>();
        screen._ad = ad;
        screen._rewarded = rewarded;
        holder.SetActive(true);
        _shown = screen;
        return screen;
    }

    protected override void OnCreate()
    {
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = AboveTheApp;
        SceneObject.AddComponent<GraphicRaycaster>();
        var width = World.Current.Renderer.ScreenWidth;
        var height = World.Current.Renderer.ScreenHeight;

        var back = Child("Background", Transform);
        back.RectTransform!.Stretch();
        back.AddComponent<Image>().Color = Calm;

        var picture = Child("Picture", Transform);
        picture.RectTransform!.Stretch(width * 0.08f, height * 0.08f, width * 0.08f, height * 0.08f);
        var image = picture.AddComponent<Image>();
        image.Sprite = Sprite.FromTexture(_ad.Picture, new Vector2(0.5f, 0.5f));
        image.PreserveAspect = true;
        picture.AddComponent<Button>().OnClick.AddListener(TapPicture);
        PictureCentre = new Vector2(width / 2f, height / 2f);

        var close = Child("Close", Transform);
        var rect = close.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 1f);
        rect.AnchoredPosition = new Vector2(-Margin, -Margin);
        rect.SizeDelta = new Vector2(CloseSize);
        var disc = close.AddComponent<Image>();
        disc.Sprite = AdArt.Disc;
        disc.Color = CloseColor;
        close.AddComponent<Button>().OnClick.AddListener(TapClose);
        var cross = Child("Cross", close.Transform);
        cross.RectTransform!.Stretch(CloseSize * 0.25f, CloseSize * 0.25f, CloseSize * 0.25f, CloseSize * 0.25f);
        var crossImage = cross.AddComponent<Image>();
        crossImage.Sprite = AdArt.Cross;
        crossImage.RaycastTarget = false;
        CloseCentre = new Vector2(width - Margin - CloseSize / 2f, height - Margin - CloseSize / 2f);
        AdMark.Add(Transform);
        // The back key closes the ad as its close control does.
        BackKey.Register(() =>
        {
            TapClose();
            return true;
        }, BackKey.Layer.Dialog, owner: this);

        if (_ad.Format != AdFormat.Rewarded) return;
        var ring = Child("Countdown", close.Transform);
        ring.RectTransform!.Stretch(-14f, -14f, -14f, -14f);
        _ring = ring.AddComponent<Image>();
        _ring.Sprite = AdArt.Ring;
        _ring.Color = RingColor;
        _ring.Type = ImageType.Filled;
        _ring.FillAmount = 0f;
        _ring.RaycastTarget = false;
    }

    protected override void OnFrame()
    {
        if (_ring is null || _paid) return;
        _elapsed += World.Current.Clock.UnscaledDeltaTime;
        var countdown = MathF.Max(_ad.Creative.Countdown, 0.01f);
        _ring.FillAmount = MathF.Min(1f, _elapsed / countdown);
        if (_elapsed < countdown) return;
        _paid = true;
        _ad.OnPaid();
        _rewarded?.Invoke();
    }

    // A grown-up first: a refused gate leaves the ad on screen and reports no click.
    void TapPicture()
    {
        Bounce(Transform.Find("Picture"));
        ParentalGate.Ask(() =>
        {
            _ad.OnClicked();
            if (_ad.Creative.Click.Length > 0) HostPlayer.OpenAddress(_ad.Creative.Click);
        }, way: "ad");
    }


    void TapClose()
    {
        AdArt.PlayTap();
        Remove();
        _ad.OnClosed();
    }

    void Bounce(Transform? target)
    {
        AdArt.PlayTap();
        if (target is null) return;
        target.LocalScale = new Vector3(0.9f);
        target.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>Takes the screen away at once.</summary>
    public void Remove()
    {
        if (_shown == this)
        {
            _shown = null;
            CloseCentre = PictureCentre = null;
        }
        if (IsAlive) SceneObject.DestroyNow(SceneObject);
    }

    static SceneObject Child(string name, Transform parent) => new(name, parent, rect: true);
}
