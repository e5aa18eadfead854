using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Shell.UI;

namespace Shell.Tests.UI;

/// <summary>
/// An 800 × 1200 headless screen with an overlay canvas and a list view centred on it: 1000 long
/// along its axis and 300 across, cells of 100 with a spacing of 10 (one step is 110). Every
/// refill is written down as "cell name=item".
/// </summary>
public sealed class ListScene : IDisposable
{
    readonly TestHost _test;

    public ListScene(UnlimitedType axis = UnlimitedType.Vertical, float viewLength = 1000f)
    {
        _test = new TestHost(new HostOptions { ScreenWidth = 800, ScreenHeight = 1200 });
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var view = new SceneObject("View", canvas.Transform, rect: true);
        view.RectTransform!.SizeDelta = axis == UnlimitedType.Vertical ? new Vector2(300, viewLength) : new Vector2(viewLength, 300);
        view.AddComponent<Image>();
        var content = new SceneObject("Content", view.Transform, rect: true);
        var template = new SceneObject("Cell", content.Transform, rect: true);
        template.AddComponent<Image>();
        List = view.AddComponent<DynamicUnlimitedList>();
        List.content = content.RectTransform;
        List.itemPerfabs = template.RectTransform;
        List.unlimitedType = axis;
        List.spacing = new Vector2(10, 10);
        Host.Step();
    }

    public HeadlessHost Host => _test.Host;
    public DynamicUnlimitedList List { get; }
    public RectTransform Content => List.content!;
    public List<string> Fills { get; } = [];
    public List<string> Reports { get; } = [];

    public void Start(int items, bool align = false) =>
        List.StartInit(items, align, (item, cell) => Fills.Add($"{cell.Name}={item}"), (item, cell) => Reports.Add($"{cell?.Name ?? "none"}={item}"));

    public string[] CellNames => [.. List.content!.Transform.Children.Select(c => c.Name)];

    /// <summary>The content's place along the axis in steps from rest.</summary>
    public float Steps
    {
        get
        {
            var p = List.isVertical ? Content.AnchoredPosition.Y : Content.AnchoredPosition.X;
            return (p - List.startBirthPos) / List.curItemDis;
        }
    }

    /// <summary>Puts the content a number of steps from rest, as a finished glide would.</summary>
    public void StandAt(float steps)
    {
        var p = List.startBirthPos + steps * List.curItemDis;
        Content.AnchoredPosition = List.isVertical ? new Vector2(0, p) : new Vector2(p, 0);
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => _test.Dispose();
}
