using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Shell.UI;

/// <summary>Axis of a recycling list.</summary>
public enum UnlimitedType
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>Which way a navigation glide turns the wheel.</summary>
public enum NavigateType
{
    Nearby = 0,
    Forward = 1,
    Backward = 2,
}

/// <summary>
/// An endless, wrapping scroll list: a fixed pool of cells, a few more than fit in the view, is moved
/// and relabelled as the content moves, so any number of items shows and the sequence repeats in both
/// directions like a wheel. After a drag the list glides on and may snap to a cell; code can also
/// glide it to an item. Cell index i shows item ((i mod n) + n) mod n and is named i.
/// </summary>
public partial class DynamicUnlimitedList : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Cells on each side of the view beyond those that fit.</summary>
    const int Margin = 2;

    /// <summary>Moving container of the cells; a child of the view.</summary>
    public RectTransform? content;

    /// <summary>Cell template, cloned to make cells.</summary>
    public RectTransform? itemPerfabs;

    public UnlimitedType unlimitedType = UnlimitedType.Vertical;
    public NavigateType navigateType = NavigateType.Nearby;

    /// <summary>Curve of navigation glides.</summary>
    public Ease easeType = Ease.OutExpo;

    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing = Vector2.Zero;

    public RectTransform? thisRect;

    /// <summary>Content offset at rest.</summary>
    public float startBirthPos;

    /// <summary>Number of data items.</summary>
    public int length;

    public int newItemIdx;
    public int oldItemIdx;
    public int tempIdx;
    public string tempIdxTxt = "";
    public bool isInit;
    public bool isPointerDown;
    public bool isBeginDrag;
    public bool isAlignItems;
    public float beginDragPos;
    public float oldDragPos;
    public Vector2 posVe2;
    public Vector2 curContentPos;

    /// <summary>Fills a cell with a data item.</summary>
    public Action<int, RectTransform>? updateCallBack;

    /// <summary>Reports the item at the reference position after a glide (the cell, or none when no cell has that index).</summary>
    public Action<int, RectTransform?>? dragEndCallBack;

    /// <summary>The pool in recycling order: the front holds cells free for reuse.</summary>
    public List<RectTransform> rectList = [];

    /// <summary>Indices that found no cell during recycling.</summary>
    public List<int> keyList = [];

    /// <summary>Glides in progress.</summary>
    public List<Tween> lTween = [];

    public bool isVertical => unlimitedType == UnlimitedType.Vertical;
    public float curCellSize => isVertical ? cellSize.Y : cellSize.X;
    public float curSpacing => isVertical ? spacing.Y : spacing.X;

    /// <summary>The step between cells along the axis.</summary>
    public float curItemDis => curCellSize + curSpacing;

    /// <summary>The view's own length along the axis.</summary>
    public float curItemLength => thisRect is null ? 0f : isVertical ? thisRect.Size.Y : thisRect.Size.X;

    protected override void OnCreate() => InitData();

    /// <summary>Set-up: places the content at rest and turns the template into a hidden, fixed-size cell model.</summary>
    public void InitData()
    {
        if (isInit || content is null || itemPerfabs is null) return;
        thisRect = Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();
        var view = thisRect.Size;
        startBirthPos = isVertical ? curItemDis - view.Y / 2f : view.X / 2f - curItemDis;

        var topLeft = new Vector2(0f, 1f);
        content.AnchorMin = content.AnchorMax = topLeft;
        itemPerfabs.AnchorMin = itemPerfabs.AnchorMax = topLeft;
        itemPerfabs.LocalPosition = Vector3.Zero;
        itemPerfabs.LocalScale = Vector3.Zero;
        content.SizeDelta = Vector2.Zero;
        content.LocalPosition = Vector3.Zero;
        curContentPos = Vector2.Zero;
        content.AnchoredPosition = isVertical ? new Vector2(0f, startBirthPos) : new Vector2(startBirthPos, 0f);

        var template = itemPerfabs.SceneObject;
        var element = template.GetComponent<LayoutElement>() ?? template.AddComponent<LayoutElement>();
        element.PreferredWidth = cellSize.X;
        element.PreferredHeight = cellSize.Y;
        var fitter = template.GetComponent<ContentSizeFitter>() ?? template.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;

        itemPerfabs.SetParent(content.Parent, keepWorldPosition: true);
        template.SetActive(false);
        isInit = true;
    }

    /// <summary>Builds the pool for <paramref name="length"/> items and fills every cell.</summary>
    public void StartInit(int length, Action<int, RectTransform>? updateCallBack) => StartInit(length, false, updateCallBack, null);

    /// <summary>Builds the pool for <paramref name="length"/> items, snapping after drags when <paramref name="isAlignItems"/> is set.</summary>
    public void StartInit(int length, bool isAlignItems, Action<int, RectTransform>? updateCallBack) => StartInit(length, isAlignItems, updateCallBack, null);

    /// <summary>Builds the pool for <paramref name="length"/> items with a report after each glide.</summary>
    public void StartInit(int length, Action<int, RectTransform>? updateCallBack, Action<int, RectTransform?>? dragEndCallBack) =>
        StartInit(length, false, updateCallBack, dragEndCallBack);

    /// <summary>Builds (or rebuilds, reusing the cells) the pool for <paramref name="length"/> items.</summary>
    public void StartInit(int length, bool isAlignItems, Action<int, RectTransform>? updateCallBack, Action<int, RectTransform?>? dragEndCallBack)
    {
        InitData();
        if (length < 1 || !isInit) return;
        newItemIdx = oldItemIdx = 0;
        this.length = length;
        this.isAlignItems = isAlignItems;
        this.updateCallBack = updateCallBack;
        this.dragEndCallBack = dragEndCallBack;

        var off = 0;
        for (var a = curCellSize; a < curItemLength; a += curItemDis) off++;
        var size = off + 2 * Margin + 1;

        var holder = content!;
        rectList.Clear();
        _cellIndex.Clear();
        for (var i = -Margin; i <= off + Margin; i++)
        {
            var number = i + Margin;
            RectTransform cell;
            if (number < holder.ChildCount) cell = (RectTransform)holder.GetChild(number);
            else
            {
                cell = SceneObject.Instantiate(itemPerfabs!.SceneObject, holder).RectTransform!;
                cell.LocalPosition = Vector3.Zero;
                cell.LocalScale = Vector3.One;
            }
            cell.SceneObject.Name = CellName(i);
            cell.SceneObject.SetActive(true);
            cell.AnchoredPosition = isVertical ? new Vector2(0f, -cellSize.Y / 2f - i * curItemDis) : new Vector2(i * curItemDis + cellSize.X / 2f, 0f);
            rectList.Add(cell);
            _cellIndex.Add(i);
            updateCallBack?.Invoke(Wrap(i), cell);
        }
        for (var extra = holder.ChildCount - 1; extra >= size; extra--) SceneObject.DestroyNow(holder.GetChild(extra).SceneObject);
        // A rebuild while the content stands elsewhere than at rest brings the window there next frame.
        curContentPos = new Vector2(float.NaN);
    }

    /// <summary>The data item a cell index shows.</summary>
    int Wrap(int index) => ((index % length) + length) % length;

    protected override void OnDestroyed()
    {
        RemoveTween(null, true);
        keyList.Clear();
        _cellIndex.Clear();
        updateCallBack = null;
        dragEndCallBack = null;
        content = null;
        itemPerfabs = null;
        thisRect = null;
    }
}
