using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using GameModule.Games.Shapes;
using Shell.Assets;
using SQLiteExtension;

namespace GameModule.Tests.Shapes;

/// <summary>
/// The sorter on a headless phone screen (2340 × 1080, so the 1080-unit canvas maps one unit to one
/// pixel): the scene's canvas named "Canvas" with the game on it, plain pictures and short named
/// sounds. <see cref="Relaunch"/> starts the app again on the same data directory.
/// </summary>
public sealed class ShapesFixture : IDisposable
{
    readonly TestHost _test = new(new HostOptions { ScreenWidth = 2340, ScreenHeight = 1080 });

    public ShapesFixture(int? storedLevel = null)
    {
        OpenStore();
        if (storedLevel is { } level) SQLite.Instance.SetValue(ShapesProgress.Table, "level", level);
        Game = Start();
    }

    public HeadlessHost Host => _test.Host;
    public ShapesGame Game { get; private set; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Ends this run and starts the game again, as the next start of the app.</summary>
    public ShapesGame Relaunch()
    {
        _test.Relaunch();
        OpenStore();
        return Game = Start();
    }

    // The store is one per process: open it on this host's data directory.
    static void OpenStore() => SQLite.Instance.Open();

    ShapesGame Start()
    {
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 1f;
        canvas.AddComponent<GraphicRaycaster>();
        var game = canvas.AddComponent<ShapesGame>();
        game.pickSound = Sound("pick");
        game.dropSound = Sound("drop");
        game.missSound = Sound("miss");
        game.rewardSound = Sound("reward");
        game.tapSound = Sound("tap");
        game.rewardFrames = [.. Enumerable.Range(0, 3).Select(_ => Sprite.FromTexture(new Texture(8, 8), new Vector2(0.5f)))];
        // The pieces pop in one after the other; let them all stand.
        Step(60);
        return game;
    }

    /// <summary>The piece of a shape on the board now.</summary>
    public ShapePiece Piece(ShapeKind kind) => Game.Pieces.Single(p => p.kind == kind);

    /// <summary>The hole of a shape on the board now.</summary>
    public ShapeHole Hole(ShapeKind kind) => Holes().Single(h => h.kind == kind);

    public List<ShapeHole> Holes()
    {
        var holes = new List<ShapeHole>();
        SceneObject.Find("Canvas")!.GetComponentsInChildren(holes);
        return holes;
    }

    public static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>Presses on the piece, carries it to <paramref name="to"/> in small steps, waits until it got there and lets go.</summary>
    public void Carry(ShapePiece piece, Vector2 to)
    {
        var from = At(piece);
        var input = Host.Input;
        input.Press(from);
        Step();
        for (var i = 1; i <= 20; i++)
        {
            input.MoveTo(Vector2.Lerp(from, to, i / 20f));
            Step();
        }
        // The piece closes on the pointer over a few dozen frames.
        Step(60);
        input.Release();
        Step();
    }

    /// <summary>Names of the sounds that are playing now.</summary>
    public IEnumerable<string> Playing() =>
        AudioManager.Instance.Transform.Children.Select(c => c.SceneObject.GetComponent<AudioSource>()).OfType<AudioSource>()
            .Where(s => s.IsPlaying).Select(s => s.Clip!.Name);

    // A tenth of a second of silence under a name.
    static AudioClip Sound(string name) => AudioClip.FromEncoded(WavFile.Encode(new short[800], 8000), name)!;

    public void Dispose() => _test.Dispose();
}
