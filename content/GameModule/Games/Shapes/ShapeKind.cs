using System.Numerics;

namespace GameModule.Games.Shapes;

/// <summary>The shapes of the sorter, in the order their pictures and holes are listed.</summary>
public enum ShapeKind
{
    Circle = 0,
    Square = 1,
    Triangle = 2,
    Star = 3,
    Hexagon = 4,
}

/// <summary>
/// The outline of every shape in a unit box centred on the origin (y up). The holes' hit shapes and
/// the art kit's pictures are both made from these points, so what a child sees is what counts.
/// </summary>
public static class ShapeOutline
{
    public const int Kinds = 5;

    /// <summary>The outline's points in order; a circle comes as a fine polygon, its hit shape is a true circle.</summary>
    public static Vector2[] Points(ShapeKind kind) => kind switch
    {
        ShapeKind.Circle => Regular(48, 0.5f, 0f),
        ShapeKind.Square => [new(-0.46f, -0.46f), new(0.46f, -0.46f), new(0.46f, 0.46f), new(-0.46f, 0.46f)],
        ShapeKind.Triangle => [new(0f, 0.47f), new(-0.5f, -0.4f), new(0.5f, -0.4f)],
        ShapeKind.Star => Star(0.52f, 0.24f),
        ShapeKind.Hexagon => Regular(6, 0.5f, MathF.PI / 6f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such shape"),
    };

    /// <summary>The lower-case name the shape's pictures carry ("piece_star", "hole_star").</summary>
    public static string Name(ShapeKind kind) => kind.ToString().ToLowerInvariant();

    static Vector2[] Regular(int corners, float radius, float turn)
    {
        var points = new Vector2[corners];
        for (var i = 0; i < corners; i++)
        {
            var a = turn + i * MathF.Tau / corners;
            points[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return points;
    }

    // Five points, the first straight up.
    static Vector2[] Star(float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) - 0.04f);
        }
        return points;
    }
}
