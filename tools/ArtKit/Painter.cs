using Engine.Rendering.Figure;
using SkiaSharp;

namespace ArtKit;

/// <summary>
/// Rounded, soft shapes drawn on one picture: panels and buttons with a drop shadow and a gloss,
/// circles, stars, blobs and simple icons. Every picture of the app is made from these.
/// </summary>
public sealed class Painter(SKCanvas canvas)
{
    public SKCanvas Canvas { get; } = canvas;

    static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>A rounded rectangle with a soft shadow below it and a light band on its upper half.</summary>
    public void Pill(SKRect rect, float radius, SKColor color, bool shadow = true, bool gloss = true)
    {
        if (shadow)
        {
            using var blur = Fill(Palette.Shadow);
            blur.ImageFilter = SKImageFilter.CreateBlur(rect.Height * 0.04f + 2, rect.Height * 0.04f + 2);
            var below = rect;
            below.Offset(0, rect.Height * 0.05f + 2);
            Canvas.DrawRoundRect(below, radius, radius, blur);
        }
        using var body = Fill(color);
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
            [Palette.Lighter(color, 0.12f), Palette.Darker(color, 0.06f)], SKShaderTileMode.Clamp);
        Canvas.DrawRoundRect(rect, radius, radius, body);
        if (!gloss) return;
        var band = new SKRect(rect.Left + radius * 0.5f, rect.Top + rect.Height * 0.08f, rect.Right - radius * 0.5f, rect.Top + rect.Height * 0.42f);
        using var light = Fill(new SKColor(255, 255, 255, 70));
        Canvas.DrawRoundRect(band, band.Height / 2, band.Height / 2, light);
    }

    /// <summary>A round button face: shadow, body, gloss and a white ring.</summary>
    public void Disc(SKPoint centre, float radius, SKColor color)
    {
        var rect = new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
        Pill(rect, radius, color, shadow: true, gloss: false);
        using var ring = new SKPaint { Color = new SKColor(255, 255, 255, 200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = radius * 0.08f };
        Canvas.DrawCircle(centre, radius * 0.9f, ring);
        using var light = Fill(new SKColor(255, 255, 255, 60));
        Canvas.DrawOval(new SKRect(centre.X - radius * 0.55f, centre.Y - radius * 0.8f, centre.X + radius * 0.55f, centre.Y - radius * 0.25f), light);
    }

    public void Circle(SKPoint centre, float radius, SKColor color)
    {
        using var paint = Fill(color);
        Canvas.DrawCircle(centre, radius, paint);
    }

    /// <summary>A rectangle filled from <paramref name="top"/> to <paramref name="bottom"/> colour (calm backgrounds).</summary>
    public void Gradient(SKRect rect, SKColor top, SKColor bottom)
    {
        using var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp) };
        Canvas.DrawRect(rect, paint);
    }

    /// <summary>Soft dots of the bright colours, made pale, scattered over <paramref name="area"/> the same way for the same seed.</summary>
    public void Confetti(SKRect area, int count, int seed, int minRadius, int maxRadius, float paleness)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
            Circle(new SKPoint(rng.Next((int)area.Left, (int)area.Right), rng.Next((int)area.Top, (int)area.Bottom)), rng.Next(minRadius, maxRadius),
                Palette.Lighter(Palette.Bright[i % Palette.Bright.Length], paleness));
    }

    /// <summary>A five-pointed star with rounded joints.</summary>
    public void Star(SKPoint centre, float outer, SKColor color, float innerRatio = 0.5f)
    {
        var points = new SKPoint[10];
        for (var i = 0; i < points.Length; i++)
        {
            var r = i % 2 == 0 ? outer : outer * innerRatio;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = new SKPoint(centre.X + r * MathF.Cos(a), centre.Y + r * MathF.Sin(a));
        }
        Polygon(color, outer * 0.12f, points);
    }

    /// <summary>A cloud of overlapping circles.</summary>
    public void Cloud(SKPoint centre, float size, SKColor color)
    {
        using var paint = Fill(color);
        Canvas.DrawCircle(centre.X - size * 0.45f, centre.Y + size * 0.1f, size * 0.35f, paint);
        Canvas.DrawCircle(centre.X, centre.Y - size * 0.1f, size * 0.5f, paint);
        Canvas.DrawCircle(centre.X + size * 0.5f, centre.Y + size * 0.12f, size * 0.32f, paint);
        Canvas.DrawRoundRect(new SKRect(centre.X - size * 0.8f, centre.Y, centre.X + size * 0.82f, centre.Y + size * 0.45f), size * 0.22f, size * 0.22f, paint);
    }

    /// <summary>A thick rounded line through the points (icons).</summary>
    public void Stroke(SKColor color, float width, params SKPoint[] points)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var path = Path(points, close: false);
        Canvas.DrawPath(path, paint);
    }

    /// <summary>A filled polygon with rounded corners (triangles of play controls, box sides).</summary>
    public void Polygon(SKColor color, float cornerRadius, params SKPoint[] points)
    {
        using var path = Path(points, close: true);
        using var paint = Fill(color);
        paint.PathEffect = SKPathEffect.CreateCorner(cornerRadius);
        Canvas.DrawPath(path, paint);
    }

    /// <summary>An arc of a circle as a thick rounded stroke, with an arrow head at its end.</summary>
    public void ArrowArc(SKPoint centre, float radius, float startDeg, float sweepDeg, SKColor color, float width)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        Canvas.DrawArc(new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius), startDeg, sweepDeg, false, paint);
        var end = (startDeg + sweepDeg) * MathF.PI / 180;
        var tip = new SKPoint(centre.X + radius * MathF.Cos(end), centre.Y + radius * MathF.Sin(end));
        var tangent = end + MathF.PI / 2;
        var head = width * 1.6f;
        Polygon(color, width * 0.2f,
            new SKPoint(tip.X + head * MathF.Cos(tangent), tip.Y + head * MathF.Sin(tangent)),
            new SKPoint(tip.X + head * 0.9f * MathF.Cos(end), tip.Y + head * 0.9f * MathF.Sin(end)),
            new SKPoint(tip.X - head * 0.9f * MathF.Cos(end), tip.Y - head * 0.9f * MathF.Sin(end)));
    }

    /// <summary>A smiling face (eyes and mouth) for suns, clouds and mascots.</summary>
    public void Smile(SKPoint centre, float size, SKColor color)
    {
        Circle(new SKPoint(centre.X - size * 0.32f, centre.Y - size * 0.15f), size * 0.1f, color);
        Circle(new SKPoint(centre.X + size * 0.32f, centre.Y - size * 0.15f), size * 0.1f, color);
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.09f, StrokeCap = SKStrokeCap.Round };
        Canvas.DrawArc(new SKRect(centre.X - size * 0.35f, centre.Y - size * 0.2f, centre.X + size * 0.35f, centre.Y + size * 0.38f), 20, 140, false, paint);
    }

    /// <summary>The shapes of one of the figure's pictures, in order.</summary>
    public void Figure(FigurePicture picture)
    {
        foreach (var shape in picture.Shapes)
            switch (shape)
            {
                case FigureDisc d:
                    Circle(new SKPoint(d.Centre.X, d.Centre.Y), d.Radius, Palette.From(d.Colour));
                    break;
                case FigureBox b:
                    Pill(new SKRect(b.Left, b.Top, b.Right, b.Bottom), b.Radius, Palette.From(b.Colour), shadow: false, gloss: false);
                    break;
                case FigureSmile s:
                    using (var mouth = new SKPaint { Color = Palette.From(s.Colour), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s.Thickness })
                        Canvas.DrawArc(new SKRect(s.Centre.X - s.Radius, s.Centre.Y - s.Radius, s.Centre.X + s.Radius, s.Centre.Y + s.Radius), 0, 180, false, mouth);
                    break;
                default:
                    throw new NotSupportedException("no way to paint a " + shape.GetType().Name);
            }
    }

    static SKPath Path(SKPoint[] points, bool close)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0]);
        foreach (var p in points.Skip(1)) builder.LineTo(p);
        if (close) builder.Close();
        return builder.Detach();
    }
}
