using Engine.Core;

namespace Platform.Host;

/// <summary>
/// Where the gate's parts lie, in screen pixels from the top left: a panel with the number's words
/// and a close control in its top row, the typed digits' boxes below, and a keypad of two rows of
/// five keys. Sizes follow the screen's short side, so every target stays large.
/// </summary>
internal readonly record struct ParentalGateLayout(int ScreenWidth, int ScreenHeight)
{
    /// <summary>The smallest size of anything a finger must hit.</summary>
    const float MinTarget = 96f;

    const int KeysPerRow = 5;

    /// <summary>One tenth of the screen's short side: the unit every size is counted in.</summary>
    float Unit => Math.Min(ScreenWidth, ScreenHeight) / 10f;

    float Margin => Unit * 0.4f;
    float Gap => Unit * 0.3f;

    /// <summary>The widest the panel may be: the screen less a margin, and not wider than it needs.</summary>
    float MaxPanelWidth => Math.Min(ScreenWidth - Unit * 0.5f, Unit * 11f);

    public float KeySize => Math.Max(MinTarget, Math.Min(Unit * 1.5f, (MaxPanelWidth - 2 * Margin - (KeysPerRow - 1) * Gap) / KeysPerRow));

    float KeypadWidth => KeysPerRow * KeySize + (KeysPerRow - 1) * Gap;

    float TopRowHeight => Math.Max(MinTarget, Unit * 1.2f);

    float SlotsHeight => Math.Max(MinTarget, Unit * 1.2f);

    public RectF Panel
    {
        get
        {
            var w = Math.Min(ScreenWidth - Unit * 0.5f, Math.Max(KeypadWidth + 2 * Margin, Unit * 9f));
            var h = Margin + TopRowHeight + Gap + SlotsHeight + Gap * 1.5f + 2 * KeySize + Gap + Margin;
            return new RectF((ScreenWidth - w) / 2f, (ScreenHeight - h) / 2f, w, h);
        }
    }

    public float CornerRadius => Unit * 0.6f;

    public RectF Close
    {
        get
        {
            var p = Panel;
            var size = TopRowHeight;
            return new RectF(p.XMax - Margin - size, p.Y + Margin, size, size);
        }
    }

    /// <summary>The line that shows the number in words, left of the close control.</summary>
    public RectF Words
    {
        get
        {
            var p = Panel;
            var close = Close;
            var left = p.X + Margin + close.Width + Gap; // kept symmetric around the panel's centre
            return new RectF(left, p.Y + Margin, close.X - Gap - left, TopRowHeight);
        }
    }

    /// <summary>The box of one typed digit, of <paramref name="count"/> boxes centred in their row.</summary>
    public RectF Slot(int index, int count)
    {
        var p = Panel;
        var size = SlotsHeight;
        var gap = Unit * 0.25f;
        var width = count * size + (count - 1) * gap;
        var x = p.Center.X - width / 2f + index * (size + gap);
        return new RectF(x, p.Y + Margin + TopRowHeight + Gap, size, size);
    }

    /// <summary>The row of typed digits as a whole (the pause's picture sits there).</summary>
    public RectF SlotsRow => new(Panel.X + Margin, Panel.Y + Margin + TopRowHeight + Gap, Panel.Width - 2 * Margin, SlotsHeight);

    /// <summary>The key of a digit: 1 to 5 on the first row, 6 to 9 and 0 on the second.</summary>
    public RectF Key(int digit)
    {
        var position = digit == 0 ? 9 : digit - 1;
        int row = position / KeysPerRow, column = position % KeysPerRow;
        var p = Panel;
        var top = p.Y + Margin + TopRowHeight + Gap + SlotsHeight + Gap * 1.5f;
        var left = p.Center.X - KeypadWidth / 2f;
        return new RectF(left + column * (KeySize + Gap), top + row * (KeySize + Gap), KeySize, KeySize);
    }
}
