using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A one-line text field: pressing it focuses it, then typing (any Unicode), paste (control-V),
/// backspace, delete, arrows, home and end edit the text at a blinking caret; enter ends editing.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    string _text = "";
    int _caret;
    double _caretMoved;
    IDisposable? _backKey;
    /// <summary>
    /// Created by UpdateCaret as a child of the label, and again if it is no longer alive.
    /// </summary>
    [NonSerialized] Image? _caretImage;

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters (text elements) the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public float CaretWidth { get; set; } = 2f;

    /// <summary>Seconds of one blink of the caret.</summary>
    public float CaretBlinkRate { get; set; } = 1f;

    [field: NonSerialized] public UiEvent<string> OnValueChanged { get; } = new();
    [field: NonSerialized] public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>The text; setting it keeps the caret inside and respects the limit.</summary>
    public string Text
    {
        get => _text;
        set
        {
            // Null counts as empty. The comparison comes after the limit, so with a limit of 3,
            // setting "abcd" over "abc" changes nothing and raises no event.
            var limited = Limit(value ?? "");
            if (limited == _text) return;
            _text = limited;
            _caret = Math.Min(_caret, _text.Length);
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Caret position as an index into the text (between characters).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public void OnPointerClick(PointerEventData eventData) { }

    public void OnSelect()
    {
        if (!IsInteractable) return;
        IsFocused = true;
        // The back key closes the field before anything behind it.
        _backKey ??= BackKey.Register(() =>
        {
            EventSystem.Current?.SetSelected(null);
            return true;
        }, BackKey.Layer.Dialog);
        _caret = _text.Length;
        _caretMoved = World.Current.Clock.UnscaledTime;
    }

    public void OnDeselect()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _backKey?.Dispose();
        _backKey = null;
        OnEndEdit.Invoke(_text);
    }

    protected override void OnDestroyed()
    {
        _backKey?.Dispose();
        base.OnDestroyed();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable || TextComponent is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(TextComponent.RectTransform, eventData.Position, eventData.PressEventCamera, out var local)) return;
        // Runs after the base call, so the pressed position wins over any caret set during it.
        _caret = NearestCaret(local.X);
        _caretMoved = World.Current.Clock.UnscaledTime;
    }

    protected override void OnFrame()
    {
        if (IsFocused && IsInteractable) Edit(InputSystem.Current);
        if (TextComponent is { IsAlive: true } label) label.Text = _text;
        if (Placeholder is { IsAlive: true } placeholder) placeholder.Enabled = _text.Length == 0;
        UpdateCaret();
    }

    void Edit(InputState input)
    {
        var before = _text;
        var caretBefore = _caret;
        if (input.ControlHeld && input.WasPressed(Key.V)) Insert(InputSystem.Clipboard);
        else if (input.ControlHeld && input.WasPressed(Key.C)) InputSystem.Clipboard = _text;
        else if (input.ControlHeld && input.WasPressed(Key.X))
        {
            InputSystem.Clipboard = _text;
            _text = "";
            _caret = 0;
        }
        else if (input.TypedText.Length > 0) Insert(input.TypedText);

        if (input.WasPressed(Key.Backspace) && _caret > 0)
        {
            var start = PreviousBoundary(_caret);
            _text = _text.Remove(start, _caret - start);
            _caret = start;
        }
        if (input.WasPressed(Key.Delete) && _caret < _text.Length) _text = _text.Remove(_caret, NextBoundary(_caret) - _caret);
        if (input.WasPressed(Key.Left)) _caret = PreviousBoundary(_caret);
        if (input.WasPressed(Key.Right)) _caret = NextBoundary(_caret);
        if (input.WasPressed(Key.Home)) _caret = 0;
        if (input.WasPressed(Key.End)) _caret = _text.Length;

        if (_caret != caretBefore || _text != before) _caretMoved = World.Current.Clock.UnscaledTime;
        if (_text != before) OnValueChanged.Invoke(_text);
        if (input.WasPressed(Key.Enter)) EventSystem.Current?.SetSelected(null);
    }

    void Insert(string typed)
    {
        // One line: line breaks and other control characters are dropped.
        var clean = new System.Text.StringBuilder(typed.Length);
        foreach (var ch in typed)
            if (!char.IsControl(ch)) clean.Append(ch);
        if (clean.Length == 0) return;
        var candidate = _text.Insert(_caret, clean.ToString());
        var limited = Limit(candidate);
        _caret = Math.Min(_caret + clean.Length - (candidate.Length - limited.Length), limited.Length);
        _text = limited;
    }

    string Limit(string text)
    {
        if (CharacterLimit <= 0) return text;
        // Counts text elements, so a letter with its combining accent uses one place and is not
        // cut apart.
        var info = new StringInfo(text);
        return info.LengthInTextElements <= CharacterLimit ? text : info.SubstringByTextElements(0, CharacterLimit);
    }

    int PreviousBoundary(int index)
    {
        if (index <= 0) return 0;
        var boundary = 0;
        // Elements can only be measured forwards, so this walks from the start and keeps the last
        // element start before the index.
        for (var i = 0; i < index; i += StringInfo.GetNextTextElementLength(_text, i)) boundary = i;
        return boundary;
    }

    int NextBoundary(int index) => index >= _text.Length ? _text.Length : index + StringInfo.GetNextTextElementLength(_text, index);

    /// <summary>The caret index nearest to an x of the label's local space (laid-out left-to-right text).</summary>
    int NearestCaret(float localX)
    {
        if (TextComponent is null || _text.Length == 0) return 0;
        var best = _text.Length;
        var bestDistance = float.MaxValue;
        for (var index = 0; ; index = NextBoundary(index))
        {
            var distance = MathF.Abs(CaretX(index) - localX);
            if (distance < bestDistance) (best, bestDistance) = (index, distance);
            if (index >= _text.Length) break;
        }
        return best;
    }

    /// <summary>
    /// Where the caret stands before the character at <paramref name="textIndex"/>: at the first glyph
    /// of a cluster from there on (a ligature or a composed accent is one glyph for several characters),
    /// or after the last glyph.
    /// </summary>
    float CaretX(int textIndex)
    {
        var label = TextComponent!;
        var layout = label.Layout;
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0) return label.RectTransform.Rect.X;
        // The layout composes the text (NFC): find the same place in what it laid out.
        var at = layout.Text.Length == _text.Length ? textIndex : _text[..textIndex].Normalize(NormalizationForm.FormC).Length;
        foreach (var g in glyphs)
            if (g.Cluster >= at) return label.LayoutToLocal(g.Pen).X;
        var last = glyphs[^1];
        return label.LayoutToLocal(last.Pen + new Vector2(last.Advance, 0)).X;
    }

    void UpdateCaret()
    {
        if (TextComponent is not { IsAlive: true } label) return;
        if (_caretImage is not { IsAlive: true })
        {
            var caret = new SceneObject("Caret", label.Transform, rect: true);
            _caretImage = caret.AddComponent<Image>();
            _caretImage.RaycastTarget = false;
        }
        var blinkOn = CaretBlinkRate <= 0 || (World.Current.Clock.UnscaledTime - _caretMoved) % CaretBlinkRate < CaretBlinkRate / 2;
        _caretImage.Enabled = IsFocused && blinkOn;
        if (!_caretImage.Enabled) return;
        var lineHeight = label.Font?.LineHeight(label.FontSize) ?? label.FontSize;
        var rect = label.RectTransform.Rect;
        var baseline = label.Layout.Lines.Count > 0 ? label.Layout.Lines[0].Baseline : (rect.Height + (label.Font?.Ascent(label.FontSize) ?? 0)) / 2f;
        var centerY = label.LayoutToLocal(new Vector2(0, baseline - (label.Font?.Ascent(label.FontSize) ?? 0) * 0.35f)).Y;
        var caretRect = _caretImage.RectTransform;
        caretRect.SizeDelta = new Vector2(CaretWidth, lineHeight);
        caretRect.LocalPosition = new Vector3(CaretX(Math.Min(_caret, _text.Length)), centerY, 0);
        _caretImage.Color = CaretColor;
    }
}
