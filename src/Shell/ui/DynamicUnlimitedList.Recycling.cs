using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Shell.UI;

public partial class DynamicUnlimitedList
{
    /// <summary>Names kept for indices seen lately, so scrolling back and forth allocates no new names.</summary>
    const int NameCacheSize = 4096;

    // The index of each cell of rectList, in the same order: found by number, not by parsing names.
    readonly List<int> _cellIndex = [];
    readonly Dictionary<int, string> _names = [];

    protected override void OnFrame()
    {
        if (content is null || length < 1) return;
        var position = content.AnchoredPosition;
        if (Vector2.DistanceSquared(position, curContentPos) < 1e-10f) return;
        var d = curItemDis;
        newItemIdx = isVertical ? (int)MathF.Round(position.Y / d) : -(int)MathF.Round(position.X / d);
        if (newItemIdx != oldItemIdx)
        {
            UpdataItemIdx();
            oldItemIdx = newItemIdx;
        }
        curContentPos = position;
    }

    /// <summary>
    /// Moves the pool onto the window that starts two cells before <see cref="newItemIdx"/>: cells
    /// whose index stays in the window only move; the ones that left it take the new indices and are
    /// refilled.
    /// </summary>
    void UpdataItemIdx()
    {
        var first = newItemIdx - Margin;
        var count = rectList.Count;
        keyList.Clear();
        for (var t = first; t < first + count; t++)
        {
            var found = _cellIndex.IndexOf(t);
            if (found < 0)
            {
                keyList.Add(t);
                continue;
            }
            var cell = rectList[found];
            MoveToEnd(found);
            Place(cell, t);
        }
        foreach (var t in keyList)
        {
            var cell = rectList[0];
            MoveToEnd(0);
            _cellIndex[^1] = t;
            Place(cell, t);
            tempIdx = t;
            tempIdxTxt = CellName(t);
            cell.SceneObject.Name = tempIdxTxt;
            updateCallBack?.Invoke(Wrap(t), cell);
        }
    }

    void MoveToEnd(int position)
    {
        var cell = rectList[position];
        var index = _cellIndex[position];
        rectList.RemoveAt(position);
        _cellIndex.RemoveAt(position);
        rectList.Add(cell);
        _cellIndex.Add(index);
    }

    /// <summary>Sets only the axis coordinate of a cell for index <paramref name="t"/>.</summary>
    void Place(RectTransform cell, int t)
    {
        var p = cell.AnchoredPosition;
        cell.AnchoredPosition = isVertical ? p with { Y = -t * curItemDis - cellSize.Y / 2f } : p with { X = cellSize.X / 2f + t * curItemDis };
    }

    /// <summary>The cell of index <paramref name="t"/>, when the pool holds it.</summary>
    RectTransform? CellAt(int t)
    {
        var found = _cellIndex.IndexOf(t);
        return found < 0 ? null : rectList[found];
    }

    string CellName(int t)
    {
        if (_names.TryGetValue(t, out var name)) return name;
        if (_names.Count >= NameCacheSize) _names.Clear();
        name = t.ToString(CultureInfo.InvariantCulture);
        _names[t] = name;
        return name;
    }
}
