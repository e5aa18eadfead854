using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with one overlay canvas; helpers place elements by screen rectangles.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 800, int height = 600)
    {
        Test = new TestHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        var obj = new SceneObject("Canvas", null, rect: true);
        Canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<GraphicRaycaster>();
    }

    public TestHost Test { get; }
    public Canvas Canvas { get; }
    public InjectedInput Input => Test.Host.Input;
    public HeadlessRenderBackend Renderer => Test.Host.Renderer;

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>An image whose rectangle is given in canvas units from the canvas's bottom-left corner.</summary>
    public Image AddImage(string name, RectF rect, Transform? parent = null)
    {
        var image = new SceneObject(name, parent ?? Canvas.Transform, rect: true).AddComponent<Image>();
        var r = image.RectTransform;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.SizeDelta = rect.Size;
        r.AnchoredPosition = rect.Min;
        return image;
    }

    /// <summary>Presses and releases at a screen point over two frames.</summary>
    public void Click(Vector2 point)
    {
        Input.Press(point);
        Step();
        Input.Release();
        Step();
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Writes every pointer event it gets, with its object's name, into a shared list.</summary>
public sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; set; } = [];

    void Add(string kind) => Events.Add($"{kind} {Name}");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end");
}
