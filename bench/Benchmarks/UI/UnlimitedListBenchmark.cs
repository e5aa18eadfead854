/*
 * Measures the cost of one headless frame for a recycling list and for a plain scroll view. The
 * setup that matches a benchmark builds its scene through StartView, which creates the host and
 * temp folder, and runs ten untimed frames; each timed call then steps the host by one frame. Both
 * scrolling cases take their sign from NextDirection, so direction and distance carry over from
 * call to call. Cleanup runs after every benchmark, checks the list's refill count against whether
 * its content moved, then disposes the host and removes the folders.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Shell.UI;

namespace Benchmarks.UI;

/// <summary>
/// One headless frame of a recycling list of 1,000,000 items while it scrolls (the content moves 37
/// units a frame, back and forth over 500 cells, the way a wheel is turned), beside the same
/// frame with the list at rest and beside the engine's plain scroll view holding 1,000 laid-out
/// rows (it cannot hold a million) scrolling the same way.
/// </summary>
[MemoryDiagnoser]
public class UnlimitedListBenchmark
{
    const int Items = 1_000_000;
    const int Rows = 1_000;
    const float StepPerFrame = 37f;
    /// <summary>
    /// 110 is one cell plus its gap (100 + 10), so a leg is 55,000 units.
    /// </summary>
    const float Travel = 500 * 110f;

    static readonly Color[] Palette = [Color.FromBytes(255, 146, 52), Color.FromBytes(88, 196, 120), Color.FromBytes(72, 156, 240)];

    HeadlessHost _host = null!;
    string _data = "";
    DynamicUnlimitedList _list = null!;
    ScrollRect _scroll = null!;
    float _direction = 1f;
    float _travelled;
    int _fills;
    float _startY;

    [GlobalSetup(Targets = [nameof(ListAtRest), nameof(ListScrolling)])]
    public void SetupList()
    {
        var view = StartView();
        var content = new SceneObject("Content", view, rect: true).RectTransform!;
        var cell = new SceneObject("Cell", content, rect: true).RectTransform!;
        cell.Pivot = new Vector2(0, 0.5f);
        cell.SceneObject.AddComponent<Image>();
        _list = view.SceneObject.AddComponent<DynamicUnlimitedList>();
        _list.content = content;
        _list.itemPerfabs = cell;
        _list.cellSize = new Vector2(300, 100);
        _list.spacing = new Vector2(0, 10);
        // The callback runs whenever the list binds a cell to an item, so it both counts refills
        // and repaints; item 4 gets colour 4 % 3 = 1. Content, cell, size and spacing are assigned
        // before this call.
        _list.StartInit(Items, (item, c) =>
        {
            _fills++;
            c.SceneObject.GetComponent<Image>()!.Color = Palette[item % Palette.Length];
        });
        _host.Step(10);
        _startY = content.AnchoredPosition.Y;
        // Drops the fills made while the list was first populated, so Cleanup sees only those
        // caused by the benchmark.
        _fills = 0;
    }

    [GlobalSetup(Target = nameof(ScrollViewScrolling))]
    public void SetupScrollView()
    {
        var view = StartView();
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        var content = new SceneObject("Content", view, rect: true).RectTransform!;
        // Anchored along the view's top edge with zero size delta, the content takes the view's
        // width, while its height comes from the size fitter below.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _scroll.Content = content;
        for (var i = 0; i < Rows; i++)
        {
            var row = new SceneObject($"Row{i}", content, rect: true);
            row.AddComponent<Image>().Color = Palette[i % Palette.Length];
            // With the layout's spacing of 10, rows repeat every 110 units, the same pitch as the
            // list's cells.
            row.AddComponent<LayoutElement>().PreferredHeight = 100;
        }
        _host.Step(10);
    }

    RectTransform StartView()
    {
        // A fresh GUID keeps runs from sharing data; Cleanup deletes this folder and its "-cache"
        // sibling.
        _data = Path.Combine(Path.GetTempPath(), "bench-list-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { DataPath = _data, CachePath = _data + "-cache", ScreenWidth = 1080, ScreenHeight = 2340 });
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var view = new SceneObject("View", canvas.Transform, rect: true).RectTransform!;
        view.SizeDelta = new Vector2(300, 1000);
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask2D>();
        return view;
    }

    [Benchmark(Baseline = true, Description = "headless frame, list of 1,000,000 at rest")]
    public void ListAtRest() => _host.Step(1);

    [Benchmark(Description = "headless frame, list of 1,000,000 scrolling")]
    public void ListScrolling()
    {
        var content = _list.content!;
        content.AnchoredPosition += new Vector2(0, StepPerFrame * NextDirection());
        _host.Step(1);
    }

    [Benchmark(Description = "headless frame, scroll view of 1,000 rows scrolling")]
    public void ScrollViewScrolling()
    {
        // Position here is a fraction, not units: 37 / 110,000 is about 0.00034 per frame. The
        // clamp holds it within 0 to 1 at the ends.
        var y = _scroll.NormalizedPosition.Y + NextDirection() * StepPerFrame / (Rows * 110f);
        _scroll.NormalizedPosition = new Vector2(0, Math.Clamp(y, 0f, 1f));
        _host.Step(1);
    }

    float NextDirection()
    {
        _travelled += StepPerFrame;
        // At 37 a call the limit is passed on call 1,487 (55,019), and that same call already
        // returns the flipped sign.
        if (_travelled >= Travel)
        {
            _travelled = 0;
            _direction = -_direction;
        }
        return _direction;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            // Outside the timed part: the list really moved and refilled cells, with its pool unchanged.
            if (_list is not null && _list.content!.AnchoredPosition.Y != _startY)
            {
                if (_fills == 0 || _list.rectList.Count != 14 || _list.content.ChildCount != 14)
                    throw new InvalidOperationException($"list did not recycle: {_fills} fills, pool {_list.rectList.Count}");
                Console.WriteLine($"// check: content moved {_list.content.AnchoredPosition.Y - _startY:F0} units, {_fills} refills, pool of {_list.rectList.Count}");
            }
            else if (_list is not null && _fills != 0) throw new InvalidOperationException("a list at rest refilled cells");
        }
        finally
        {
            // In the finally block, so a failed check still releases the host, and does so before
            // its folders are deleted.
            _host.Dispose();
            Directory.Delete(_data, true);
            if (Directory.Exists(_data + "-cache")) Directory.Delete(_data + "-cache", true);
        }
    }
}
