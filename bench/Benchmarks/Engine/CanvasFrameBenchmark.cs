/*
 * Times a frame of a crowded canvas against writing as many quads directly to a bare backend.
 * Setup builds the canvas on a headless host, rests the mouse on it, runs some frames and checks
 * the draw count before anything is timed. Each benchmark has its own cleanup, which checks the
 * last frame drawn and then shares the disposal code.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.Engine;

/// <summary>
/// One headless frame of a canvas of 2,000 elements (40 columns laid out by layout groups, each with
/// 37 images and 12 labels) with the mouse resting over it, so the frame runs layout, pointer rays
/// and draw-call building. Beside it, the bare cost of recording the same number of quads straight
/// into the headless backend: the floor any interface layer sits on.
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmark
{
    const int Columns = 40;
    const int ImagesPerColumn = 37;
    const int LabelsPerColumn = 12;

    HeadlessHost _host = null!;
    HeadlessRenderBackend _bare = null!;
    Vertex[] _quad = new Vertex[6];
    string _data = "";

    /// <summary>
    /// 40 * (1 + 37 + 12) = 2,000; the 1 is the column's own background image.
    /// </summary>
    public int Elements => Columns * (1 + ImagesPerColumn + LabelsPerColumn);

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "bench-canvas-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { DataPath = _data, CachePath = _data + "-cache", ScreenWidth = 2340, ScreenHeight = 1080 });
        var canvasObject = new SceneObject("Canvas", null, rect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var root = canvasObject.RectTransform!;
        for (var c = 0; c < Columns; c++)
        {
            var column = new SceneObject($"Column{c}", root, rect: true);
            var rect = column.RectTransform!;
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            // A column's 49 cells of height 20 with 48 gaps of 1 need 1,028, which fits in 1,080.
            rect.SizeDelta = new Vector2(56, 1080);
            // A step of 58 leaves a gap of 2 between columns; the last one spans 2,262 to 2,318,
            // inside the width of 2,340.
            rect.AnchoredPosition = new Vector2(c * 58, 0);
            column.AddComponent<Image>().Color = Color.Gray;
            var group = column.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 1;
            for (var i = 0; i < ImagesPerColumn + LabelsPerColumn; i++)
            {
                var child = new SceneObject($"Cell{i}", rect, rect: true);
                child.AddComponent<LayoutElement>().PreferredHeight = 20;
                // Picks 3, 7, 11 and so on up to 47, which is 12 labels among the 49 cells and
                // leaves 37 images.
                if (i % 4 == 3 && i / 4 < LabelsPerColumn)
                {
                    var label = child.AddComponent<Label>();
                    label.Text = $"Item {i}";
                    label.FontSize = 14;
                    // Labels stay out of pointer rays, which leaves the images as targets.
                    label.RaycastTarget = false;
                }
                else child.AddComponent<Image>().Color = Color.White;
            }
        }
        // x = 1000 falls in column 17, which spans 986 to 1,042, so the pointer is over elements
        // and not in a gap.
        _host.Input.MoveTo(new Vector2(1000, 500), InjectedInput.MouseId);
        // These frames run before timing, so the first layout of the new tree is not measured.
        _host.Step(10);
        // Stops here if elements are missing, since a frame that draws less would look falsely
        // cheap.
        if (_host.Renderer.LastFrame.Count < Elements) throw new InvalidOperationException($"only {_host.Renderer.LastFrame.Count} draw calls for {Elements} elements");

        _bare = new HeadlessRenderBackend(2340, 1080);
    }

    [Benchmark(Baseline = true, Description = "record 2,000 quads, no interface layer")]
    public void BareRecording()
    {
        _bare.BeginFrame(0);
        for (var i = 0; i < Elements; i++)
        {
            // The remainder is taken first, so element 83 lands in column 3 at x = 174.
            var x = i % 40 * 58f;
            // One array is refilled for every quad, so no vertex array is allocated in the timed
            // loop.
            for (var v = 0; v < 6; v++) _quad[v] = new Vertex(new Vector2(x + v, i), Vector2.Zero, Color.White);
            _bare.DrawTriangles(null, _quad);
        }
        _bare.EndFrame();
    }

    [Benchmark(Description = "headless frame, 2,000-element canvas")]
    public void CanvasFrame() => _host.Step(1);

    // Outside the timed part: the measured frames really drew every element.
    [GlobalCleanup(Target = nameof(BareRecording))]
    public void CleanupBare()
    {
        // The count is read before Cleanup disposes the host, and the check throws only
        // afterwards, so a failed check still removes the folders.
        var draws = _bare.LastFrame.Count;
        Cleanup();
        if (draws != Elements) throw new InvalidOperationException($"the bare recording drew {draws} of {Elements} quads");
    }

    /// <summary>
    /// Target ties this cleanup to CanvasFrame alone. More draws than elements are accepted here,
    /// while the bare recording must match exactly.
    /// </summary>
    [GlobalCleanup(Target = nameof(CanvasFrame))]
    public void CleanupCanvas()
    {
        var draws = _host.Renderer.LastFrame.Count;
        Cleanup();
        if (draws < Elements) throw new InvalidOperationException($"the canvas drew {draws} of {Elements} elements");
    }

    void Cleanup()
    {
        _host.Dispose();
        // Each folder has its own try, so a failure on one does not skip the other. A folder that
        // was never created also ends up here, as DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_data, true); } catch (IOException) { }
        try { Directory.Delete(_data + "-cache", true); } catch (IOException) { }
    }
}
