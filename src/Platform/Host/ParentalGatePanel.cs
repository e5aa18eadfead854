using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Platform.Ads;
using Color = Engine.Rendering.Color;

namespace Platform.Host;

/// <summary>
/// The parental gate on the host overlay: a calm dim over the app that takes every tap, a rounded
/// panel with a sum of two groups of dots and three big answers, a control that fills a ring while
/// held and passes after three seconds, and a close control that refuses.
/// </summary>
internal sealed class ParentalGatePanel : Behaviour
{
    const int MaxDots = 4;
    static readonly Color Dim = new(0.08f, 0.12f, 0.28f, 0.6f);
    static readonly Color Cream = Color.FromBytes(255, 248, 231);
    static readonly Color Ink = Color.FromBytes(60, 50, 110);
    static readonly Color Orange = Color.FromBytes(255, 152, 0);
    static readonly Color Sky = Color.FromBytes(41, 162, 236);
    static readonly Color Coral = Color.FromBytes(239, 98, 98);
    static readonly Color Purple = Color.FromBytes(149, 95, 214);
    static readonly Color Sun = Color.FromBytes(255, 202, 40);
    static readonly Color Track = Color.FromBytes(232, 224, 246);
    static readonly Color[] AnswerColors = [Color.FromBytes(102, 187, 106), Color.FromBytes(255, 167, 38), Color.FromBytes(66, 165, 245)];

    readonly SceneObject[] _leftDots = new SceneObject[MaxDots];
    readonly SceneObject[] _rightDots = new SceneObject[MaxDots];
    readonly Label[] _answers = new Label[3];
    SceneObject _root = null!;
    Image _progress = null!;
    AudioSource _tapSound = null!;
    ParentalGate.Request? _shown;
    float _held;
    bool _holding;

    int ScreenHeight => World.Current.Renderer.ScreenHeight;

    protected override void OnCreate()
    {
        _tapSound = SceneObject.AddComponent<AudioSource>();
        _tapSound.PlayOnCreate = false;
        _tapSound.Clip = AdArt.Tap;
        Build(new ParentalGateLayout(World.Current.Renderer.ScreenWidth, ScreenHeight));
    }

    protected override void OnFrame()
    {
        if (_shown is null || !_holding) return;
        _held += World.Current.Clock.UnscaledDeltaTime;
        _progress.FillAmount = _held / ParentalGate.HoldSeconds;
        if (_held >= ParentalGate.HoldSeconds) ParentalGate.Pass();
    }

    // After the frame tasks, so a question asked this frame is on screen this frame.
    protected override void OnLateFrame()
    {
        if (ReferenceEquals(_shown, ParentalGate.Current)) return;
        _shown = ParentalGate.Current;
        _root.SetActive(_shown is not null);
        SetHolding(false);
        if (_shown is { } request) ShowSum(request.Sum);
    }

    void ShowSum(GateSum sum)
    {
        for (var i = 0; i < MaxDots; i++)
        {
            _leftDots[i].SetActive(i < sum.Left);
            _rightDots[i].SetActive(i < sum.Right);
        }
        var layout = new ParentalGateLayout(World.Current.Renderer.ScreenWidth, ScreenHeight);
        for (var i = 0; i < MaxDots; i++)
        {
            PlaceAt(_leftDots[i].RectTransform!, layout.Dot(false, i, sum.Left), layout.DotSize);
            PlaceAt(_rightDots[i].RectTransform!, layout.Dot(true, i, sum.Right), layout.DotSize);
        }
        for (var i = 0; i < _answers.Length; i++) _answers[i].Text = sum.Answers[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void SetHolding(bool holding)
    {
        _holding = holding && _shown is not null;
        _held = 0;
        _progress.FillAmount = 0;
    }

    void Build(ParentalGateLayout layout)
    {
        _root = new SceneObject("ParentalGate", Transform, rect: true);
        _root.RectTransform!.Stretch();
        _root.AddComponent<Image>().Color = Dim;

        var panel = Shape("Panel", OverlayArt.Panel(layout.Panel.Size, layout.CornerRadius), Cream, layout.Panel);
        panel.RaycastTarget = true;

        for (var i = 0; i < MaxDots; i++)
        {
            _leftDots[i] = Shape("Dot", AdArt.Disc, Orange, default).SceneObject;
            _rightDots[i] = Shape("Dot", AdArt.Disc, Sky, default).SceneObject;
        }
        string[] signs = ["+", "=", "?"];
        for (var i = 0; i < signs.Length; i++)
        {
            var at = layout.Sign(i);
            var size = layout.DotSize * 1.6f;
            Caption(_root.Transform, signs[i], Ink, new RectF(at.X - size / 2f, at.Y - size / 2f, size, size));
        }

        for (var i = 0; i < _answers.Length; i++)
        {
            var index = i;
            var answer = Shape("Answer", OverlayArt.Panel(layout.Answer(i).Size, layout.Answer(i).Width * 0.3f), AnswerColors[i], layout.Answer(i));
            Tappable(answer, () => ParentalGate.AnswerSum(_shown!.Sum.Answers[index]));
            _answers[i] = Caption(answer.Transform, "", Color.White, null);
        }

        var close = Shape("Close", AdArt.Disc, Coral, layout.Close);
        Tappable(close, ParentalGate.Refuse);
        Caption(close.Transform, "\u2715", Color.White, null);

        Shape("HoldTrack", AdArt.Ring, Track, layout.HoldRing);
        _progress = Shape("HoldProgress", AdArt.Ring, Sun, layout.HoldRing);
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Radial360;
        _progress.FillOrigin = 2;
        _progress.FillAmount = 0;
        var hold = Shape("Hold", AdArt.Disc, Purple, layout.Hold);
        hold.RaycastTarget = true;
        var area = hold.SceneObject.AddComponent<HoldArea>();
        area.Pressed = () =>
        {
            Bounce(hold.Transform);
            SetHolding(true);
        };
        area.Released = () => SetHolding(false);
        Padlock(hold.Transform, layout.Hold);

        _root.SetActive(false);
    }

    /// <summary>A padlock picture on the hold control: a ring for the shackle behind a rounded body.</summary>
    void Padlock(Transform parent, RectF hold)
    {
        var w = hold.Width * 0.44f;
        var shackle = new RectF(hold.Center.X - w * 0.38f, hold.Center.Y - w * 0.62f, w * 0.76f, w * 0.76f);
        var body = new RectF(hold.Center.X - w / 2f, hold.Center.Y - w * 0.18f, w, w * 0.7f);
        Shape("Shackle", AdArt.Ring, Color.White, shackle, (parent, hold));
        Shape("Body", OverlayArt.Panel(body.Size, w * 0.15f), Color.White, body, (parent, hold));
    }

    /// <summary>A tinted picture at a screen rectangle, under the gate or under another part whose screen rectangle is given.</summary>
    Image Shape(string name, Sprite sprite, Color color, RectF screen, (Transform Transform, RectF Screen)? parent = null)
    {
        var item = new SceneObject(name, parent?.Transform ?? _root.Transform, rect: true);
        var image = item.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        PlaceAt(item.RectTransform!, screen.Center, screen.Width, screen.Height, parent?.Screen);
        return image;
    }

    /// <summary>A centred line of text: in <paramref name="screen"/>, or filling its parent when null.</summary>
    Label Caption(Transform parent, string text, Color color, RectF? screen)
    {
        var item = new SceneObject("Caption", parent, rect: true);
        if (screen is { } r) PlaceAt(item.RectTransform!, r.Center, r.Width, r.Height);
        else item.RectTransform!.Stretch();
        var label = item.AddComponent<Label>();
        label.Text = text;
        label.Color = color;
        label.FontSize = (int)((screen?.Height ?? ((RectTransform)parent).SizeDelta.Y) * 0.62f);
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        return label;
    }

    void Tappable(Image image, Action onTap)
    {
        image.RaycastTarget = true;
        image.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            Bounce(image.Transform);
            onTap();
        });
    }

    /// <summary>The small bounce and the sound every tap on the gate gets.</summary>
    void Bounce(Transform target)
    {
        Tweens.KillAll(target);
        target.LocalScale = Vector3.One;
        target.TweenScale(1.12f, 0.08f).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
        _tapSound.Play();
    }

    /// <summary>
    /// Places an element by its centre, given in screen pixels from the top left, inside its
    /// parent's screen rectangle (the whole screen when none is given).
    /// </summary>
    void PlaceAt(RectTransform rect, Vector2 center, float width, float? height = null, RectF? within = null)
    {
        var parent = within ?? new RectF(0, 0, World.Current.Renderer.ScreenWidth, ScreenHeight);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height ?? width);
        // The canvas counts y upwards from the bottom.
        rect.AnchoredPosition = new Vector2(center.X - parent.X, parent.YMax - center.Y);
    }

    /// <summary>Tells the panel when the hold control is pressed and let go.</summary>
    sealed class HoldArea : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public Action? Pressed;
        public Action? Released;

        public void OnPointerDown(PointerEventData eventData) => Pressed?.Invoke();
        public void OnPointerUp(PointerEventData eventData) => Released?.Invoke();
    }
}
