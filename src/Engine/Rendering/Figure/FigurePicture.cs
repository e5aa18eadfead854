using System.Numerics;
using Engine.Rendering.Drawing;

namespace Engine.Rendering.Figure;

/// <summary>One picture of the figure: its size and its shapes, drawn in order, from the top-left corner, y down.</summary>
public sealed record FigurePicture(string Name, int Width, int Height, IReadOnlyList<FigureShape> Shapes)
{
    /// <summary>The picture painted at run time, without outlines (the rim is a shape of its own).</summary>
    public PicturePainter Paint()
    {
        var painter = new PicturePainter(Width, Height);
        // The painter counts y up from the bottom edge.
        float Up(float y) => Height - y;
        foreach (var shape in Shapes)
            switch (shape)
            {
                case FigureDisc d:
                    painter.Disc(d.Centre.X, Up(d.Centre.Y), d.Radius, d.Colour, 0);
                    break;
                case FigureBox b:
                    painter.Box((b.Left + b.Right) / 2, Up((b.Top + b.Bottom) / 2), (b.Right - b.Left) / 2, (b.Bottom - b.Top) / 2, b.Radius, b.Colour, 0);
                    break;
                case FigureSmile s:
                    painter.Smile(s.Centre.X, Up(s.Centre.Y), s.Radius, s.Thickness, s.Colour);
                    break;
                default:
                    throw new NotSupportedException("no way to paint a " + shape.GetType().Name);
            }
        return painter;
    }
}

/// <summary>A shape of a figure picture, in one colour.</summary>
public abstract record FigureShape(Color Colour);

public sealed record FigureDisc(Vector2 Centre, float Radius, Color Colour) : FigureShape(Colour);

/// <summary>A rounded box between its edges.</summary>
public sealed record FigureBox(float Left, float Top, float Right, float Bottom, float Radius, Color Colour) : FigureShape(Colour);

/// <summary>The lower half of a ring, <see cref="Thickness"/> wide: a smile.</summary>
public sealed record FigureSmile(Vector2 Centre, float Radius, float Thickness, Color Colour) : FigureShape(Colour);
