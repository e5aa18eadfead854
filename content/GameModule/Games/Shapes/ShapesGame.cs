using System.Collections;
using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tasks;
using Shell.Assets;

namespace GameModule.Games.Shapes;

/// <summary>
/// The shape sorter: bright pieces in a tray on the left, their holes on a board on the right.
/// Every piece home gives the reward and the next level; the level reached is kept in the store.
/// Sits on the scene's canvas; the scene gives it its pictures and sounds.
/// </summary>
public sealed partial class ShapesGame : Behaviour
{
    const string LogPrefix = "Shapes>>> ";

    /// <summary>
    /// Pieces and holes, one picture per <see cref="ShapeKind"/> in its order. Lists, not arrays:
    /// a scene file reads a sprite array as one sprite set.
    /// </summary>
    public List<Sprite> pieces = [];
    public List<Sprite> holes = [];

    public Sprite? panel;
    public Sprite? homeIcon;
    public Sprite? dot;

    /// <summary>The reward's flip-book, one picture per frame.</summary>
    public List<Sprite> rewardFrames = [];

    public AudioClip? pickSound;
    public AudioClip? dropSound;
    public AudioClip? missSound;
    public AudioClip? rewardSound;
    public AudioClip? tapSound;

    /// <summary>Seconds the reward plays before the next level comes.</summary>
    public float rewardSeconds = 3.5f;

    /// <summary>The level on the board now.</summary>
    public int Level { get; private set; }

    /// <summary>The pieces of the level on the board now.</summary>
    public IReadOnlyList<ShapePiece> Pieces => _pieces;

    /// <summary>True while the reward of a finished level plays.</summary>
    public bool Rewarding { get; private set; }

    readonly List<ShapePiece> _pieces = [];
    readonly List<ShapeHole> _holes = [];
    SceneObject? _levelRoot;

    protected override void OnFirstFrame()
    {
        BuildFrame();
        StartLevel(ShapesProgress.Level);
    }

    void StartLevel(int level)
    {
        Level = level;
        if (_levelRoot is not null) SceneObject.DestroyNow(_levelRoot);
        _pieces.Clear();
        _holes.Clear();
        _levelRoot = BuildLevel(ShapeLevels.For(level));
        ShowLevelDots();
        StartTask(TellLayout());
    }

    // Once the canvas has placed the new level: where each piece and its hole are on the screen.
    IEnumerator TellLayout()
    {
        yield return null;
        var layout = _pieces.Select(Describe).Prepend("home@" + Point(_home!.Transform));
        Log.Info(LogPrefix + "level " + Level + " ready: " + string.Join(" ", layout));
    }

    void OnPicked(ShapePiece piece) => Play(pickSound);

    void OnDropped(ShapePiece piece, DropResult result)
    {
        Play(result.Outcome == DropOutcome.Home ? dropSound : missSound);
        Log.Info(LogPrefix + ShapeOutline.Name(piece.kind) + " " + result.Outcome.ToString().ToLowerInvariant());
        if (result.Outcome == DropOutcome.Home && _pieces.All(p => p.home is not null)) StartTask(Reward());
    }

    IEnumerator Reward()
    {
        Rewarding = true;
        var next = ShapesProgress.Finish(Level);
        Log.Info(LogPrefix + "level " + Level + " done, next " + next);
        Play(rewardSound);
        var show = ShowReward();
        yield return new WaitSeconds(rewardSeconds);
        SceneObject.Destroy(show);
        Rewarding = false;
        StartLevel(next);
    }

    void Play(AudioClip? clip) => AudioManager.Instance.PlaySoundEffect(clip, 1f, 0f);

    // "circle@812,540>1620,700": a piece, where it sits and where its hole is, in screen pixels
    // from the bottom-left corner; "home@115,970" the home button.
    string Describe(ShapePiece piece)
    {
        var hole = _holes.First(h => h.kind == piece.kind);
        return ShapeOutline.Name(piece.kind) + "@" + Point(piece.Transform) + ">" + Point(hole.Transform);
    }

    static string Point(Transform t) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.Position.X:0},{t.Position.Y:0}");
}
