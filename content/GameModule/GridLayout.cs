using System.Numerics;

namespace GameModule;

/// <summary>Spots of a grid centred on its parent, filled row by row; a shorter last row is centred too.</summary>
public static class GridLayout
{
    /// <summary>The centre of item <paramref name="index"/> of <paramref name="count"/>, <paramref name="step"/> apart.</summary>
    public static Vector2 Spot(int index, int count, int columns, Vector2 step)
    {
        var rows = Rows(count, columns);
        var (row, column) = (index / columns, index % columns);
        var inRow = Math.Min(columns, count - row * columns);
        return new Vector2((column - (inRow - 1) / 2f) * step.X, ((rows - 1) / 2f - row) * step.Y);
    }

    public static int Rows(int count, int columns) => (count + columns - 1) / columns;
}
