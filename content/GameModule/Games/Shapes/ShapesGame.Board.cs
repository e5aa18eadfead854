/*
 * Builds what one level puts on the screen: a tray with its draggable pieces and a board with the
 * matching holes, under one root object. StartLevel destroys the previous root and empties _pieces
 * and _holes before it calls BuildLevel, which fills both lists again. Hole and Piece make the
 * single items, while GridSpot works out where each stands relative to its panel's centre. Picture
 * and Place also serve the frame and the reward.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace GameModule.Games.Shapes;

// The tray, the board, the pieces and their holes, placed in canvas units around the screen's centre.
public sealed partial class ShapesGame
{
    // The canvas is 1080 units high; its width follows the screen (1440 on a tablet, 2340 on a phone).
    static readonly Vector2 TrayCentre = new(-400, -60), TraySize = new(560, 820);
    /// <summary>
    /// The board spans x from -50 to 710, so it clears the tray's right edge at -120 and stays
    /// inside the 720 units right of centre on a 1440-wide canvas.
    /// </summary>
    static readonly Vector2 BoardCentre = new(330, -60), BoardSize = new(760, 820);
    /// <summary>
    /// The steps must exceed the largest PieceSize, 220 in level 1, or neighbours would overlap.
    /// </summary>
    const float PieceStep = 260f, HoleStepX = 240f, HoleStepY = 280f;

    static readonly Color TrayColour = Color.FromBytes(255, 248, 232);
    static readonly Color BoardColour = Color.FromBytes(226, 240, 255);

    SceneObject BuildLevel(LevelPlan plan)
    {
        var root = new SceneObject("Level" + plan.Number, Transform, rect: true);
        root.RectTransform!.Stretch();
        // Index 1 keeps the level behind siblings that come later, such as the reward.
        root.Transform.SiblingIndex = 1;
        var tray = Picture(root.RectTransform!, "Tray", panel, TrayColour);
        tray.Type = ImageType.Sliced;
        tray.RaycastTarget = false;
        Place(tray.RectTransform, TrayCentre, TraySize);
        var board = Picture(root.RectTransform!, "Board", panel, BoardColour);
        board.Type = ImageType.Sliced;
        board.RaycastTarget = false;
        Place(board.RectTransform, BoardCentre, BoardSize);

        var order = ShapeLevels.HoleOrder(plan);
        for (var i = 0; i < order.Length; i++) _holes.Add(Hole(board.RectTransform, order[i], HoleSpot(i, order.Length), plan.PieceSize));
        for (var i = 0; i < plan.Kinds.Length; i++) _pieces.Add(Piece(tray.RectTransform, plan.Kinds[i], PieceSpot(i, plan.Kinds.Length), plan));
        PopIn(_pieces.Select(p => p.Transform));
        return root;
    }

    ShapeHole Hole(RectTransform board, ShapeKind kind, Vector2 at, float size)
    {
        var image = Picture(board, "Hole_" + ShapeOutline.Name(kind), ArtOf(holes, kind), Color.White);
        // Holes are found through their physics layer during a drag, so their pictures need no
        // pointer rays.
        image.RaycastTarget = false;
        Place(image.RectTransform, at, new Vector2(size));
        var hole = image.AddComponent<ShapeHole>();
        hole.kind = kind;
        hole.Shape(size);
        return hole;
    }

    ShapePiece Piece(RectTransform tray, ShapeKind kind, Vector2 at, LevelPlan plan)
    {
        var image = Picture(tray, "Piece_" + ShapeOutline.Name(kind), ArtOf(pieces, kind), Color.White);
        Place(image.RectTransform, at, new Vector2(plan.PieceSize));
        var piece = image.AddComponent<ShapePiece>();
        piece.kind = kind;
        piece.Arm(plan.TriggerRadius);
        // OnDropped checks every piece's home to detect the end of the level, so each piece must
        // report here.
        piece.Picked += OnPicked;
        piece.Dropped += OnDropped;
        return piece;
    }

    // Pieces stand in one column up to three, else in two; holes three to a row.
    static Vector2 PieceSpot(int index, int count) => GridSpot(index, count, count <= 3 ? 1 : 2, new Vector2(PieceStep));

    static Vector2 HoleSpot(int index, int count) => GridSpot(index, count, 3, new Vector2(HoleStepX, HoleStepY));

    /// <summary>A spot of a grid centred on its parent, filled row by row; a shorter last row is centred too.</summary>
    static Vector2 GridSpot(int index, int count, int columns, Vector2 step)
    {
        // Rounds up, so a part-filled last row counts.
        var rows = (count + columns - 1) / columns;
        var (row, column) = (index / columns, index % columns);
        var inRow = Math.Min(columns, count - row * columns);
        // With 5 holes in 3 columns, index 4 is row 1, column 1 of a two-item row: x = 0.5 * 240 =
        // 120, y = (0.5 - 1) * 280 = -140.
        return new Vector2((column - (inRow - 1) / 2f) * step.X, ((rows - 1) / 2f - row) * step.Y);
    }

    /// <summary>
    /// The enum value is the list index; a list too short gives no sprite instead of throwing.
    /// </summary>
    static Sprite? ArtOf(List<Sprite> art, ShapeKind kind) => (int)kind < art.Count ? art[(int)kind] : null;

    static void PopIn(IEnumerable<Transform> items)
    {
        var delay = 0f;
        foreach (var item in items)
        {
            // Zeroed at once, so an item stays invisible through its delay.
            item.LocalScale = Vector3.Zero;
            item.TweenScale(Vector3.One, 0.4f).SetEase(Ease.OutBack).SetDelay(delay);
            delay += 0.1f;
        }
    }

    static Image Picture(RectTransform parent, string name, Sprite? sprite, Color color)
    {
        var image = new SceneObject(name, parent, rect: true).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>Places a rectangle by its centre, relative to its parent's centre.</summary>
    static void Place(RectTransform rect, Vector2 centre, Vector2 size)
    {
        // With both anchors on one point, SizeDelta is the full size rather than a difference from
        // the parent's.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
    }
}
