using System.Numerics;
using Engine.App;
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
/// panel with a number written out in words, a box for each digit typed, a keypad of ten big keys
/// and a close control that refuses. After a wrong number the keys fade and a ring fills over the
/// boxes until the keypad takes digits again.
/// </summary>
internal sealed class ParentalGatePanel : Behaviour
{
    const int MaxDigits = 3;
    static readonly Color Dim = new(0.08f, 0.12f, 0.28f, 0.6f);
    static readonly Color Coral = Color.FromBytes(239, 98, 98);
    static readonly Color SlotColor = Color.FromBytes(232, 224, 246);
    static readonly Color Sun = Color.FromBytes(255, 202, 40);
    static readonly Color[] KeyColors =
    [
        Color.FromBytes(102, 187, 106), Color.FromBytes(255, 167, 38), Color.FromBytes(66, 165, 245),
        Color.FromBytes(149, 95, 214), Color.FromBytes(38, 198, 218),
    ];

    readonly Image[] _keys = new Image[10];
    readonly Image[] _slots = new Image[MaxDigits];
    readonly Label[] _slotDigits = new Label[MaxDigits];
    SceneObject _root = null!;
    Label _words = null!;
    Image _pauseRing = null!;
    AudioSource _tapSound = null!;
    ParentalGate.Request? _shown;
    string _typedShown = "";
    bool _paused;

    int ScreenHeight => World.Current.Renderer.ScreenHeight;

    ParentalGateLayout Layout => new(World.Current.Renderer.ScreenWidth, ScreenHeight);

    protected override void OnCreate()
    {
        _tapSound = SceneObject.AddComponent<AudioSource>();
        _tapSound.PlayOnCreate = false;
        _tapSound.Clip = AdArt.Tap;
        Build(Layout);
    }

    // After the frame tasks, so a question asked this frame is on screen this frame.
    protected override void OnLateFrame()
    {
        if (!ReferenceEquals(_shown, ParentalGate.Current))
        {
            var wrong = _shown is not null && ParentalGate.Current is not null;
            _shown = ParentalGate.Current;
            _root.SetActive(_shown is not null);
            if (_shown is { } request) ShowNumber(request.Number);
            if (wrong)
                foreach (var slot in _slots) Shake(slot.Transform);
        }
        if (_shown is null) return;
        if (_typedShown != ParentalGate.Typed) ShowTyped(ParentalGate.Typed);
        ShowPause();
    }

    void ShowNumber(GateNumber number)
    {
        _words.Text = number.Words(AppInfo.SystemLanguage);
        var layout = Layout;
        // What a grown-up reads, and where the keys lie (screen pixels from the top left), for scripts that drive the window.
        Log.Info("ParentalGate: the number in words: " + _words.Text + "; keys " + string.Join(' ',
            Enumerable.Range(0, 10).Select(d => FormattableString.Invariant($"{d}@{layout.Key(d).Center.X:0},{layout.Key(d).Center.Y:0}"))));
        FitWords(layout.Words);
        var count = number.Digits.Length;
        for (var i = 0; i < MaxDigits; i++)
        {
            _slots[i].SceneObject.SetActive(i < count);
            if (i < count) PlaceAt(_slots[i].RectTransform, layout.Slot(i, count).Center, layout.Slot(i, count).Width);
        }
        ShowTyped(ParentalGate.Typed);
    }

    // The words fill their line, smaller for a longer text.
    void FitWords(RectF line)
    {
        _words.FontSize = (int)(line.Height * 0.55f);
        var width = _words.MeasureWidth(_words.Text);
        if (width > line.Width) _words.FontSize = Math.Max(12, (int)(_words.FontSize * line.Width / width));
    }

    void ShowTyped(string typed)
    {
        _typedShown = typed;
        for (var i = 0; i < MaxDigits; i++) _slotDigits[i].Text = i < typed.Length ? typed[i].ToString() : "";
    }

    void ShowPause()
    {
        var left = ParentalGate.PauseLeft;
        var paused = left > 0;
        _pauseRing.SceneObject.SetActive(paused);
        if (paused) _pauseRing.FillAmount = 1f - (float)(left / Math.Max(0.001, ParentalGate.PauseLength));
        if (paused == _paused) return;
        _paused = paused;
        for (var i = 0; i < _keys.Length; i++)
        {
            var color = KeyColors[(i + 4) % KeyColors.Length];
            _keys[i].Color = paused ? new Color(color.R, color.G, color.B, 0.35f) : color;
        }
    }

    void Build(ParentalGateLayout layout)
    {
        _root = new SceneObject("ParentalGate", Transform, rect: true);
        _root.RectTransform!.Stretch();
        _root.AddComponent<Image>().Color = Dim;

        var panel = Shape("Panel", OverlayArt.Panel(layout.Panel.Size, layout.CornerRadius), Palette.Cream, layout.Panel);
        panel.RaycastTarget = true;

        _words = Caption(_root.Transform, "", Palette.Ink, layout.Words);

        for (var i = 0; i < MaxDigits; i++)
        {
            var slot = layout.Slot(i, MaxDigits);
            _slots[i] = Shape("Slot", OverlayArt.Panel(slot.Size, slot.Width * 0.25f), SlotColor, slot);
            _slotDigits[i] = Caption(_slots[i].Transform, "", Palette.Ink, null);
        }
        var row = layout.SlotsRow;
        var ringSize = row.Height * 0.9f;
        _pauseRing = Shape("Pause", AdArt.Ring, Sun, new RectF(row.XMax - ringSize, row.Y + (row.Height - ringSize) / 2f, ringSize, ringSize));
        _pauseRing.Type = ImageType.Filled;
        _pauseRing.FillMethod = FillMethod.Radial360;
        _pauseRing.FillOrigin = 2;
        _pauseRing.SceneObject.SetActive(false);

        for (var digit = 0; digit < 10; digit++)
        {
            var key = layout.Key(digit);
            var value = digit;
            _keys[digit] = Shape("Key" + digit, OverlayArt.Panel(key.Size, key.Width * 0.3f), KeyColors[(digit + 4) % KeyColors.Length], key);
            Tappable(_keys[digit], () => ParentalGate.TypeDigit(value));
            Caption(_keys[digit].Transform, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.White, null);
        }

        var close = Shape("Close", AdArt.Disc, Coral, layout.Close);
        Tappable(close, ParentalGate.Refuse);
        Caption(close.Transform, "\u2715", Color.White, null);

        _root.SetActive(false);
    }

    /// <summary>A tinted picture at a screen rectangle.</summary>
    Image Shape(string name, Sprite sprite, Color color, RectF screen)
    {
        var item = new SceneObject(name, _root.Transform, rect: true);
        var image = item.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        PlaceAt(item.RectTransform!, screen.Center, screen.Width, screen.Height);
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

    /// <summary>A short side-to-side shake of a digit's box: that number was wrong.</summary>
    void Shake(Transform target)
    {
        Tweens.KillAll(target);
        var home = target.LocalPosition;
        target.TweenLocalPosition(home + new Vector3(Layout.KeySize * 0.12f, 0, 0), 0.06f).SetLoops(4, LoopType.Yoyo).SetUpdate(true)
            .OnComplete(() => target.LocalPosition = home);
    }

    /// <summary>Places an element by its centre, given in screen pixels from the top left.</summary>
    void PlaceAt(RectTransform rect, Vector2 center, float width, float? height = null)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height ?? width);
        // The canvas counts y upwards from the bottom.
        rect.AnchoredPosition = new Vector2(center.X, ScreenHeight - center.Y);
    }
}
