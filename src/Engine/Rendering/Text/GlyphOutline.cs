using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A glyph's outline flattened into line segments in pixels (y down), and its coverage mask: each
/// segment adds its signed area to the cells it crosses, a running sum along each row gives how
/// much of each pixel is inside (non-zero winding, anti-aliased).
/// </summary>
internal sealed class GlyphOutline
{
    readonly List<(Vector2 From, Vector2 To)> _lines = [];
    float _scale;
    Vector2 _start, _current;
    Vector2 _min, _max;

    /// <summary>Starts a new glyph at <paramref name="pixelsPerUnit"/> pixels per font unit.</summary>
    public void Begin(float pixelsPerUnit)
    {
        _lines.Clear();
        _scale = pixelsPerUnit;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
    }

    Vector2 Point(float x, float y) => new(x * _scale, -y * _scale);

    public void MoveTo(float x, float y)
    {
        Close();
        _start = _current = Point(x, y);
    }

    public void LineTo(float x, float y) => AddLine(Point(x, y));

    public void QuadraticTo(float cx, float cy, float x, float y)
    {
        Vector2 p0 = _current, p1 = Point(cx, cy), p2 = Point(x, y);
        var steps = Steps((p0 - 2 * p1 + p2).Length());
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            AddLine(u * u * p0 + 2 * u * t * p1 + t * t * p2);
        }
    }

    public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        Vector2 p0 = _current, p1 = Point(c1x, c1y), p2 = Point(c2x, c2y), p3 = Point(x, y);
        var steps = Steps(MathF.Max((p0 - 2 * p1 + p2).Length(), (p1 - 2 * p2 + p3).Length()) * 1.5f);
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            AddLine(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
    }

    public void Close()
    {
        if (_current != _start) AddLine(_start);
    }

    // Enough segments that the curve strays under about a tenth of a pixel from them.
    static int Steps(float deviation) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(deviation * 2.5f)), 1, 64);

    void AddLine(Vector2 to)
    {
        _lines.Add((_current, to));
        _min = Vector2.Min(_min, Vector2.Min(_current, to));
        _max = Vector2.Max(_max, Vector2.Max(_current, to));
        _current = to;
    }

    /// <summary>
    /// The coverage mask (one byte a pixel, rows top to bottom) and where its top-left pixel lies
    /// from the pen on the baseline; empty for a glyph with no outline (a space).
    /// </summary>
    public byte[] Rasterise(out int width, out int height, out int left, out int top)
    {
        Close();
        if (_lines.Count == 0 || _max.X <= _min.X || _max.Y <= _min.Y)
        {
            width = height = left = top = 0;
            return [];
        }
        left = (int)MathF.Floor(_min.X);
        top = (int)MathF.Floor(_min.Y);
        width = (int)MathF.Ceiling(_max.X) - left + 1;
        height = (int)MathF.Ceiling(_max.Y) - top;
        var area = new float[width * height + width + 2];
        var origin = new Vector2(left, top);
        foreach (var (from, to) in _lines) Accumulate(area, width, height, from - origin, to - origin);
        var mask = new byte[width * height];
        var sum = 0f;
        for (var i = 0; i < mask.Length; i++)
        {
            sum += area[i];
            mask[i] = (byte)MathF.Min(255f, MathF.Abs(sum) * 255f + 0.5f);
        }
        return mask;
    }

    static void Accumulate(float[] area, int width, int height, Vector2 p0, Vector2 p1)
    {
        if (p0.Y == p1.Y) return;
        var direction = 1f;
        if (p0.Y > p1.Y)
        {
            (p0, p1) = (p1, p0);
            direction = -1f;
        }
        var dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        var x = p0.X;
        var yStart = Math.Max(0, (int)p0.Y);
        if (p0.Y < 0) x -= p0.Y * dxdy;
        var yEnd = Math.Min(height, (int)MathF.Ceiling(p1.Y));
        for (var y = yStart; y < yEnd; y++)
        {
            var row = y * width;
            var dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            var xNext = x + dxdy * dy;
            var d = dy * direction;
            var (x0, x1) = x < xNext ? (x, xNext) : (xNext, x);
            var x0Floor = MathF.Floor(x0);
            var x0i = (int)x0Floor;
            var x1Ceil = MathF.Ceiling(x1);
            var x1i = (int)x1Ceil;
            if (x1i <= x0i + 1)
            {
                var xmf = 0.5f * (x + xNext) - x0Floor;
                area[row + x0i] += d - d * xmf;
                area[row + x0i + 1] += d * xmf;
            }
            else
            {
                var s = 1f / (x1 - x0);
                var x0f = x0 - x0Floor;
                var a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                var x1f = x1 - x1Ceil + 1;
                var am = 0.5f * s * x1f * x1f;
                area[row + x0i] += d * a0;
                if (x1i == x0i + 2) area[row + x0i + 1] += d * (1 - a0 - am);
                else
                {
                    var a1 = s * (1.5f - x0f);
                    area[row + x0i + 1] += d * (a1 - a0);
                    for (var xi = x0i + 2; xi < x1i - 1; xi++) area[row + xi] += d * s;
                    var a2 = a1 + (x1i - x0i - 3) * s;
                    area[row + x1i - 1] += d * (1 - a2 - am);
                }
                area[row + x1i] += d * am;
            }
            x = xNext;
        }
    }
}
