/*
 * Plays the shape sorter from press to release through ShapesFixture, which injects pointer input
 * and steps frames by hand. The tests find pieces and holes by kind, carry one to a point, then
 * check the piece's home, the hole, the sounds and the level. Glides, sounds and the reward
 * advance only as frames are stepped, so a test must step far enough before it checks their end.
 * Each test owns its fixture and disposes it on leaving.
 */
using System.Numerics;
using Engine.Core;
using GameModule.Games.Shapes;
using Shell.UI;
using SQLiteExtension;
using static GameModule.Tests.Shapes.ShapesFixture;

namespace GameModule.Tests.Shapes;

/// <summary>The sorter played with injected pointer input: drops, misses, sounds, the reward and the next level.</summary>
public sealed class ShapesGameTests
{
    [Fact]
    public void Every_piece_carried_to_its_hole_plays_the_reward_and_then_the_next_level()
    {
        using var fx = new ShapesFixture();
        Assert.Equal(1, fx.Game.Level);
        Assert.Equal([ShapeKind.Circle, ShapeKind.Square, ShapeKind.Triangle], fx.Game.Pieces.Select(p => p.kind));

        // The loop runs over a copy, so a change to the game's Pieces during the stepped frames
        // cannot break it.
        foreach (var piece in fx.Game.Pieces.ToList())
        {
            // Checked before each carry, so a reward that starts before the last piece is home
            // fails here.
            Assert.False(fx.Game.Rewarding);
            fx.Carry(piece, At(fx.Hole(piece.kind)));
            Assert.Same(fx.Hole(piece.kind), piece.home);
        }

        Assert.True(fx.Game.Rewarding);
        var dance = SceneObject.Find("Canvas/Reward/Dance")!.GetComponent<AnimFrame>()!;
        Assert.True(dance.isPlaying);
        Assert.Contains("reward", fx.Playing());
        // The next level is already stored while the reward still plays, so quitting during it
        // loses nothing.
        Assert.Equal("2", SQLite.Instance.GetValue(ShapesProgress.Table, "level", null));

        // Seconds become frames at 60 to the second, with 60 more for the new board to appear.
        fx.Step((int)(fx.Game.rewardSeconds * 60) + 60);
        Assert.False(fx.Game.Rewarding);
        Assert.Null(SceneObject.Find("Canvas/Reward"));
        Assert.Equal(2, fx.Game.Level);
        Assert.Equal(4, fx.Game.Pieces.Count);
        Assert.All(fx.Game.Pieces, p => Assert.Null(p.home));
        Assert.All(fx.Holes(), h => Assert.False(h.filled));
    }

    [Fact]
    public void A_piece_let_go_over_another_shape_s_hole_glides_back_to_the_tray()
    {
        using var fx = new ShapesFixture();
        var circle = fx.Piece(ShapeKind.Circle);
        var start = At(circle);
        var square = fx.Hole(ShapeKind.Square);

        fx.Carry(circle, At(square));
        fx.Step(60);

        Assert.Null(circle.home);
        Assert.False(square.filled);
        // The glide may end a fraction off, so less than one unit counts as back. The piece must
        // also be draggable again, or the player could not retry.
        Assert.True(Vector2.Distance(start, At(circle)) < 1f, $"circle at {At(circle)}, started at {start}");
        Assert.True(circle.drag!.canDrag);
        Assert.False(fx.Game.Rewarding);
    }

    [Fact]
    public void A_pick_a_drop_and_a_miss_each_have_their_sound()
    {
        using var fx = new ShapesFixture();
        var triangle = fx.Piece(ShapeKind.Triangle);

        fx.Host.Input.Press(At(triangle));
        fx.Step();
        Assert.Equal(["pick"], fx.Playing());
        fx.Host.Input.Release();
        // Each test clip lasts a tenth of a second, about 6 frames, so 30 frames let the pick
        // sound end before the next carry.
        fx.Step(30);

        fx.Carry(triangle, At(fx.Hole(ShapeKind.Circle)));
        Assert.Contains("miss", fx.Playing());
        Assert.DoesNotContain("drop", fx.Playing());
        // The wait lets the miss sound die away, so its absence below speaks for the second drop
        // alone, and gives the piece time to return to the tray.
        fx.Step(60);

        fx.Carry(triangle, At(fx.Hole(ShapeKind.Triangle)));
        Assert.Contains("drop", fx.Playing());
        Assert.DoesNotContain("miss", fx.Playing());
    }

    [Theory]
    // Let go this many canvas units beyond the round hole's edge: the first level forgives a near
    // miss, the second less, the third wants the piece's centre inside the hole.
    [InlineData(1, 40f, true)]
    [InlineData(1, 90f, false)]
    [InlineData(2, 40f, false)]
    [InlineData(2, 15f, true)]
    [InlineData(3, 15f, false)]
    [InlineData(3, -25f, true)]
    public void Each_level_asks_for_a_closer_drop_than_the_one_before(int level, float beyondEdge, bool home)
    {
        using var fx = new ShapesFixture(storedLevel: level);
        Assert.Equal(level, fx.Game.Level);
        var hole = fx.Hole(ShapeKind.Circle);
        // Away from the other holes: up from a hole in the upper row, else down.
        var holes = fx.Holes();
        // Up is chosen only on boards of more than three holes, and only when this hole lies above
        // the average height of them all.
        var up = holes.Count > 3 && At(hole).Y > holes.Average(h => At(h).Y);
        // The distance is measured from the hole's centre: half the piece size reaches the edge,
        // then the gap is added. With a size of 200, a gap of 40 would give 140, and -25 would
        // give 75, inside the hole.
        var reach = ShapeLevels.For(level).PieceSize / 2f + beyondEdge;

        fx.Carry(fx.Piece(ShapeKind.Circle), At(hole) + new Vector2(0, up ? reach : -reach));

        Assert.Equal(home, fx.Piece(ShapeKind.Circle).home == hole);
    }

    [Fact]
    public void A_piece_at_home_cannot_be_taken_out_again()
    {
        using var fx = new ShapesFixture();
        var square = fx.Piece(ShapeKind.Square);
        var hole = fx.Hole(ShapeKind.Square);
        fx.Carry(square, At(hole));
        // The piece needs these frames to settle in the hole; a position taken earlier could
        // differ from the later one without any drag.
        fx.Step(30);
        var home = At(square);

        fx.Carry(square, home + new Vector2(-600, 0));

        Assert.Same(hole, square.home);
        Assert.Equal(home, At(square));
    }
}
