namespace GameModule.Games.Shapes;

/// <summary>
/// One level of the sorter: which shapes come, how close to its hole a piece must be let go
/// (<see cref="TriggerRadius"/> in canvas units around the piece's centre; 0 means the centre itself
/// must lie inside the hole's shape), and how big pieces and holes are drawn.
/// </summary>
public sealed record LevelPlan(int Number, ShapeKind[] Kinds, float TriggerRadius, float PieceSize);

/// <summary>The three levels, each harder than the one before: more shapes, alike ones, less slack.</summary>
public static class ShapeLevels
{
    public const int Count = 3;

    public static readonly LevelPlan[] All =
    [
        new(1, [ShapeKind.Circle, ShapeKind.Square, ShapeKind.Triangle], TriggerRadius: 70f, PieceSize: 220f),
        new(2, [ShapeKind.Square, ShapeKind.Star, ShapeKind.Circle, ShapeKind.Triangle], TriggerRadius: 30f, PieceSize: 200f),
        new(3, [ShapeKind.Hexagon, ShapeKind.Circle, ShapeKind.Star, ShapeKind.Square, ShapeKind.Triangle], TriggerRadius: 0f, PieceSize: 180f),
    ];

    /// <summary>The plan of a level number; numbers outside 1..3 give level 1.</summary>
    public static LevelPlan For(int level) => level is >= 1 and <= Count ? All[level - 1] : All[0];

    /// <summary>
    /// The holes' order on the board: the pieces' order turned by the level number, so no piece
    /// sits straight across from its hole.
    /// </summary>
    public static ShapeKind[] HoleOrder(LevelPlan plan)
    {
        var kinds = plan.Kinds;
        var turn = plan.Number % kinds.Length == 0 ? 1 : plan.Number % kinds.Length;
        return [.. kinds.Skip(turn), .. kinds.Take(turn)];
    }
}
