/*
 * Checks how ShapeSorter.Judge rates a dropped piece, using colliders found by real physics
 * queries instead of hand-made ones. Hole places a hole and steps the host, DropAt queries a point
 * and hands what it finds to Judge, and the tests compare the outcome together with the hole it
 * names. Home and Miss carry a hole, Nowhere carries null.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using GameModule.Games.Shapes;

namespace GameModule.Tests.Shapes;

/// <summary>The sorter's hit shapes: what a piece let go at a point comes to, with real colliders.</summary>
public sealed class ShapeSorterTests : IDisposable
{
    const float Size = 200f;
    readonly TestHost _test = new();

    ShapeHole Hole(ShapeKind kind, Vector2 at)
    {
        var hole = new SceneObject("Hole_" + kind).AddComponent<ShapeHole>();
        hole.Transform.Position = new Vector3(at, 0f);
        hole.kind = kind;
        // The kind is set before Shape, which is told only the size although the outline differs
        // by kind. The step then runs a frame with the hole in place before a query looks for it.
        hole.Shape(Size);
        _test.Step();
        return hole;
    }

    /// <summary>
    /// The layer number is shifted into a bit mask, so only colliders on the hole layer reach
    /// Judge.
    /// </summary>
    static DropResult DropAt(ShapeKind piece, Vector2 point) =>
        ShapeSorter.Judge(piece, Physics2D.OverlapPointAll(point, 1 << ShapeHole.Layer));

    [Theory]
    // Inside the shape itself, near its edge.
    [InlineData(ShapeKind.Triangle, 0f, 0.3f, DropOutcome.Home)]
    [InlineData(ShapeKind.Square, 0.44f, -0.44f, DropOutcome.Home)]
    [InlineData(ShapeKind.Circle, 0.3f, 0.3f, DropOutcome.Home)]
    [InlineData(ShapeKind.Star, 0f, 0.4f, DropOutcome.Home)]
    [InlineData(ShapeKind.Hexagon, 0f, 0.47f, DropOutcome.Home)]
    // Inside the hole's picture but outside its shape: the empty corners do not count.
    [InlineData(ShapeKind.Triangle, -0.4f, 0.35f, DropOutcome.Nowhere)]
    [InlineData(ShapeKind.Circle, 0.45f, 0.45f, DropOutcome.Nowhere)]
    [InlineData(ShapeKind.Star, 0.2f, 0.24f, DropOutcome.Nowhere)]
    [InlineData(ShapeKind.Hexagon, 0.4f, 0.4f, DropOutcome.Nowhere)]
    public void A_piece_counts_only_over_its_hole_s_own_shape(ShapeKind kind, float x, float y, DropOutcome expected)
    {
        var hole = Hole(kind, new Vector2(500, 400));

        // Offsets are fractions of the hole's size. For the circle, 0.45 on both axes is 90 units
        // each way, inside the 200-unit picture but about 127 from the centre, past a radius of
        // 100.
        var result = DropAt(kind, new Vector2(500, 400) + new Vector2(x, y) * Size);

        Assert.Equal(expected, result.Outcome);
        Assert.Equal(expected == DropOutcome.Home ? hole : null, result.Hole);
    }

    [Fact]
    public void Over_another_shape_s_hole_is_a_miss_that_names_that_hole()
    {
        var square = Hole(ShapeKind.Square, new Vector2(300, 300));

        var result = DropAt(ShapeKind.Circle, new Vector2(300, 300));

        Assert.Equal(new DropResult(DropOutcome.Miss, square), result);
    }

    [Fact]
    public void A_filled_hole_takes_no_second_piece()
    {
        var triangle = Hole(ShapeKind.Triangle, new Vector2(300, 300));
        // The flag is set by hand, without a first piece. The shape matches, so only the flag can
        // turn the result from Home into Miss.
        triangle.filled = true;

        Assert.Equal(new DropResult(DropOutcome.Miss, triangle), DropAt(ShapeKind.Triangle, new Vector2(300, 300)));
    }

    [Fact]
    public void Where_holes_overlap_the_free_one_of_the_piece_s_shape_wins_over_the_others()
    {
        // A circle trigger can reach two holes at once; the first collider found must not decide.
        var square = Hole(ShapeKind.Square, new Vector2(300, 300));
        // The 200-unit squares around x 300 and x 460 overlap from 360 to 400, and the query
        // circle spans 320 to 440, so it touches both holes.
        var star = Hole(ShapeKind.Star, new Vector2(460, 300));
        var colliders = Physics2D.OverlapCircleAll(new Vector2(380, 300), 60f, 1 << ShapeHole.Layer);
        Assert.Equal(2, colliders.Length);

        Assert.Equal(new DropResult(DropOutcome.Home, star), ShapeSorter.Judge(ShapeKind.Star, colliders));
        Assert.Equal(new DropResult(DropOutcome.Home, square), ShapeSorter.Judge(ShapeKind.Square, colliders.Reverse()));
    }

    public void Dispose() => _test.Dispose();
}
