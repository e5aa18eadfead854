using System.Numerics;
using Engine.Core;

namespace Platform.Host;

/// <summary>
/// Where the gate's parts lie, in screen pixels from the top left: a panel with the sum and its
/// answers on one side, the hold control on the other (stacked on a tall screen), a close control
/// in the panel's corner. Sizes follow the screen's short side, so every target stays large.
/// </summary>
internal readonly record struct ParentalGateLayout(int ScreenWidth, int ScreenHeight)
{
    /// <summary>The smallest size of anything a finger must hit.</summary>
    const float MinTarget = 96f;

    /// <summary>One tenth of the screen's short side: the unit every size is counted in.</summary>
    float Unit => Math.Min(ScreenWidth, ScreenHeight) / 10f;

    bool Wide => ScreenWidth >= ScreenHeight;

    public RectF Panel
    {
        get
        {
            float w = Math.Min(ScreenWidth - Unit, Wide ? 15 * Unit : 9 * Unit), h = Math.Min(ScreenHeight - Unit, Wide ? 7.6f * Unit : 13 * Unit);
            return new RectF((ScreenWidth - w) / 2f, (ScreenHeight - h) / 2f, w, h);
        }
    }

    public float CornerRadius => Unit * 0.6f;

    public RectF Close
    {
        get
        {
            var size = Math.Max(MinTarget, Unit * 1.1f);
            var p = Panel;
            return new RectF(p.XMax - size - Unit * 0.25f, p.Y + Unit * 0.25f, size, size);
        }
    }

    /// <summary>The part of the panel that holds the sum and its answers.</summary>
    RectF SumZone
    {
        get
        {
            var p = Inner;
            return Wide ? new RectF(p.X, p.Y, p.Width * 0.62f, p.Height) : new RectF(p.X, p.Y, p.Width, p.Height * 0.6f);
        }
    }

    RectF HoldZone
    {
        get
        {
            var p = Inner;
            return Wide
                ? new RectF(p.X + p.Width * 0.62f, p.Y, p.Width * 0.38f, p.Height)
                : new RectF(p.X, p.Y + p.Height * 0.6f, p.Width, p.Height * 0.4f);
        }
    }

    // The panel less a margin, and less the close control's row at the top.
    RectF Inner
    {
        get
        {
            var p = Panel;
            var top = Unit * 1.5f;
            return new RectF(p.X + Unit * 0.4f, p.Y + top, p.Width - Unit * 0.8f, p.Height - top - Unit * 0.4f);
        }
    }

    // The sum row in steps of a dot and its gap: four dots, "+", four dots, "=", "?".
    const float RowSteps = 11.8f;

    public float DotSize => Math.Min(Unit * 0.75f, SumZone.Width / (RowSteps * 1.25f + 0.5f));

    float Step => DotSize * 1.25f;

    /// <summary>The centre of the row that shows the sum: midway between the zone's top and the answers.</summary>
    public Vector2 SumRowCenter => new(SumZone.Center.X, SumZone.Y + (Answer(0).Y - SumZone.Y) * 0.45f);

    float RowStart => SumRowCenter.X - RowSteps * Step / 2f;

    /// <summary>The centre of a dot of the left or right group of up to four.</summary>
    public Vector2 Dot(bool rightGroup, int index, int count)
    {
        var groupCenter = RowStart + ((rightGroup ? 5.2f : 0f) + 2f) * Step;
        return new Vector2(groupCenter + (index - (count - 1) / 2f) * Step, SumRowCenter.Y);
    }

    /// <summary>The centre of a sign in the sum row: 0 "+", 1 "=", 2 "?".</summary>
    public Vector2 Sign(int which) => new(RowStart + which switch { 0 => 4.6f, 1 => 9.8f, _ => 11.1f } * Step, SumRowCenter.Y);

    public RectF Answer(int index)
    {
        var zone = SumZone;
        var size = Math.Max(MinTarget, Math.Min(Unit * 1.8f, zone.Width / 4.2f));
        var gap = (zone.Width - size * 3) / 4f;
        return new RectF(zone.X + gap + index * (size + gap), zone.YMax - size - Unit * 0.3f, size, size);
    }

    public RectF Hold
    {
        get
        {
            var zone = HoldZone;
            var size = Math.Max(MinTarget, Math.Min(zone.Width, zone.Height) * 0.6f);
            return new RectF(zone.Center.X - size / 2f, zone.Center.Y - size / 2f, size, size);
        }
    }

    /// <summary>The ring that fills while the hold control is held, around it.</summary>
    public RectF HoldRing
    {
        get
        {
            var h = Hold;
            var size = h.Width * 1.32f;
            return new RectF(h.Center.X - size / 2f, h.Center.Y - size / 2f, size, size);
        }
    }
}
