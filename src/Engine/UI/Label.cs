using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A text element: run-time font with fallbacks (Latin, Chinese, Arabic), size, colour, alignment,
/// wrapping, line spacing, and measurement of the size it prefers.
/// </summary>
public sealed class Label : Graphic
{
    [NonSerialized] readonly TextLayout _layout = new();
    // NOTE: layout asks for the width unwrapped and the height wrapped at the rectangle's width in the
    // same pass; each question keeps its own answer, or every frame lays the text out twice.
    [NonSerialized] readonly MeasuredText _widthQuestion = new();
    [NonSerialized] readonly MeasuredText _heightQuestion = new();
    [NonSerialized] TextSettings? _built;
    Font? _font;

    public string Text { get; set; } = "";

    /// <summary>The font; the engine's default chain when none is set.</summary>
    public Font? Font
    {
        get => _font is { IsAlive: true } ? _font : SystemFonts.Default;
        set => _font = value;
    }

    /// <summary>The em size in canvas units.</summary>
    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Distance between lines as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether Arabic comes in reading order (the default) or already in drawing order.</summary>
    public TextOrder Order { get; set; } = TextOrder.Logical;

    /// <summary>Screen pixels per canvas unit of the text (the canvas's scale factor).</summary>
    public float PixelsPerUnit => Canvas?.ScaleFactor ?? 1f;

    /// <summary>Width of the text on one line without wrapping, in canvas units.</summary>
    public float PreferredWidth => Font is null ? 0 : Measure(_widthQuestion, Vector2.Zero, HorizontalWrapMode.Overflow).Width;

    /// <summary>Height of the text wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight => Font is null ? 0 : Measure(_heightQuestion, new Vector2(RectTransform.Rect.Width, 0), HorizontalOverflow).Height;

    public override Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    // Layout asks for one axis at a time; each answer lays the text out.
    internal override float PreferredSizeOn(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    /// <summary>The width of some text in this element's font and size, in canvas units.</summary>
    public float MeasureWidth(string text) => Font is { } font ? TextLayout.MeasureWidth(text ?? "", font, FontSize) : 0f;

    /// <summary>The layout as it is drawn in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout(RectTransform.Rect.Size);
            return _layout;
        }
    }

    /// <summary>Sizes the rectangle to the preferred width and height.</summary>
    public override void SetNativeSize() => RectTransform.SetSize(new Vector2(PreferredWidth, PreferredHeight));

    /// <summary>The point of the local rectangle where layout position (x, y down from the top-left) lies.</summary>
    public Vector2 LayoutToLocal(Vector2 layout)
    {
        var rect = RectTransform.Rect;
        return new Vector2(rect.X + layout.X, rect.YMax - layout.Y);
    }

    TextLayout Measure(MeasuredText question, Vector2 box, HorizontalWrapMode wrap)
    {
        var settings = new TextSettings(Text ?? "", Font!, FontSize, box, TextAnchor.UpperLeft, wrap, VerticalWrapMode.Overflow, LineSpacing, Order);
        if (question.Settings != settings)
        {
            question.Layout.Build(settings);
            question.Settings = settings;
        }
        return question.Layout;
    }

    /// <summary>One measuring question and the layout that answered it.</summary>
    sealed class MeasuredText
    {
        public readonly TextLayout Layout = new();
        public TextSettings? Settings;
    }

    void EnsureLayout(Vector2 box)
    {
        var font = Font;
        if (font is null) return;
        var settings = new TextSettings(Text ?? "", font, FontSize, box, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing, Order);
        if (_built == settings) return;
        _layout.Build(settings);
        _built = settings;
    }

    internal override void Draw(in DrawContext context)
    {
        if (string.IsNullOrEmpty(Text) || Font is null) return;
        var color = DrawColor(context.Alpha);
        if (color.A <= 0f) return;
        var rect = context.Rect;
        EnsureLayout(rect.Size);
        var layoutToLocal = new Matrix3x2(1, 0, 0, -1, rect.X, rect.YMax);
        context.Backend.DrawGlyphs(new GlyphRun(_layout.GlyphSpan, FontSize, layoutToLocal * context.LocalToDraw, color, Text));
    }
}
