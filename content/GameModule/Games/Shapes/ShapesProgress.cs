using System.Globalization;
using SQLiteExtension;

namespace GameModule.Games.Shapes;

/// <summary>
/// The level a child plays next, kept in the store's table "shapes" so it survives a restart.
/// After the last level the game starts again at the first, and one more round is counted.
/// </summary>
public static class ShapesProgress
{
    public const string Table = "shapes";
    const string LevelKey = "level";
    const string RoundsKey = "rounds";

    /// <summary>The level to play: the stored one, or 1 when nothing (or nothing sensible) is stored.</summary>
    public static int Level
    {
        get
        {
            var text = SQLite.Instance.GetValue(Table, LevelKey, null);
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level is >= 1 and <= ShapeLevels.Count ? level : 1;
        }
    }

    /// <summary>How many times every level has been finished.</summary>
    public static int Rounds => Math.Max(0, SQLite.Instance.GetValue(Table, RoundsKey, 0));

    /// <summary>Records a finished level and returns the level that comes next.</summary>
    public static int Finish(int level)
    {
        var store = SQLite.Instance;
        var next = level >= ShapeLevels.Count ? 1 : Math.Max(level, 0) + 1;
        if (level >= ShapeLevels.Count) store.SetValue(Table, RoundsKey, Rounds + 1);
        store.SetValue(Table, LevelKey, next);
        return next;
    }
}
