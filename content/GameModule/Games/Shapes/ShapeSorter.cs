using Engine.Physics;

namespace GameModule.Games.Shapes;

/// <summary>What letting a piece go over the board comes to.</summary>
public enum DropOutcome
{
    /// <summary>Over no hole at all.</summary>
    Nowhere = 0,
    /// <summary>Over a hole, but none of its shape that is still free.</summary>
    Miss = 1,
    /// <summary>Over a free hole of its own shape.</summary>
    Home = 2,
}

/// <summary>A drop's outcome and the hole it concerns (the piece's home, or the refusing hole).</summary>
public readonly record struct DropResult(DropOutcome Outcome, ShapeHole? Hole);

/// <summary>The sorter's one rule: a piece goes home only into a free hole of its own shape.</summary>
public static class ShapeSorter
{
    /// <summary>Judges a drop from the colliders under the piece's trigger.</summary>
    public static DropResult Judge(ShapeKind piece, IEnumerable<Collider2D> underTrigger)
    {
        ShapeHole? refusing = null;
        foreach (var collider in underTrigger)
        {
            if (collider.SceneObject.GetComponent<ShapeHole>() is not { } hole) continue;
            if (hole.kind == piece && !hole.filled) return new DropResult(DropOutcome.Home, hole);
            refusing ??= hole;
        }
        return refusing is null ? new DropResult(DropOutcome.Nowhere, null) : new DropResult(DropOutcome.Miss, refusing);
    }
}
