using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Shell.UI;

namespace Shell.Tests.UI;

/// <summary>
/// An 800 × 600 headless screen with an overlay canvas named "Canvas" (so world points are screen
/// pixels), a board under it, and a 100 × 100 card on the board centred at (200, 200) carrying an
/// image and a <see cref="UGUIDrag"/>.
/// </summary>
public sealed class DragScene : IDisposable
{
    readonly TestHost _test;

    public DragScene()
    {
        _test = new TestHost(new HostOptions { ScreenWidth = 800, ScreenHeight = 600 });
        var canvas = new SceneObject("Canvas", null, rect: true);
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        Board = new SceneObject("Board", canvas.Transform, rect: true).RectTransform!;
        Board.Stretch();
        new SceneObject("Before", Board, rect: true);
        var card = new SceneObject("Card", Board, rect: true);
        new SceneObject("After", Board, rect: true);
        Card = card.RectTransform!;
        Card.AnchorMin = Card.AnchorMax = Vector2.Zero;
        Card.SizeDelta = new Vector2(100, 100);
        Card.AnchoredPosition = new Vector2(200, 200);
        card.AddComponent<Image>();
        Log = card.AddComponent<MessageLog>();
        Drag = card.AddComponent<UGUIDrag>();
        Host.Step();
    }

    public HeadlessHost Host => _test.Host;
    public InjectedInput Input => Host.Input;
    public Canvas Canvas { get; }
    public RectTransform Board { get; }
    public RectTransform Card { get; }
    public UGUIDrag Drag { get; }

    /// <summary>Messages the card's own object received.</summary>
    public MessageLog Log { get; }

    public Vector2 CardAt => new(Card.Position.X, Card.Position.Y);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Presses at a point and steps the frame.</summary>
    public void Press(Vector2 at)
    {
        Input.Press(at);
        Step();
    }

    public void MoveTo(Vector2 to, int frames = 1)
    {
        Input.MoveTo(to);
        Step(frames);
    }

    public void Release()
    {
        Input.Release();
        Step();
    }

    /// <summary>Presses on the card, moves to a point and waits until the card sits there.</summary>
    public void DragCardTo(Vector2 to)
    {
        Press(new Vector2(200, 200));
        MoveTo(to, 80);
    }

    /// <summary>A collider object with a message log, its box centred on a world point, on a layer.</summary>
    public MessageLog AddTarget(string name, Vector2 centre, int layer, float size = 40)
    {
        var target = new SceneObject(name);
        target.Layer = layer;
        target.Transform.LocalPosition = new Vector3(centre, 0);
        target.AddComponent<BoxCollider2D>().Size = new Vector2(size);
        return target.AddComponent<MessageLog>();
    }

    public void Dispose() => _test.Dispose();
}

/// <summary>Writes the drag messages it receives: "hover Card", "drop Card" from colliders' side, "hover 1", "drop 0", "hoverout" on the own object.</summary>
public sealed class MessageLog : Behaviour
{
    public List<string> Messages { get; } = [];

    void Note(string kind, object? argument) => Messages.Add(argument switch
    {
        SceneObject obj => $"{kind} {obj.Name}",
        Collider2D[] colliders => $"{kind} {colliders.Length}",
        _ => kind,
    });

    void OnHover(object argument) => Note("hover", argument);
    void OnHoverOut() => Note("hoverout", null);
    void OnDrop(object argument) => Note("drop", argument);
}
