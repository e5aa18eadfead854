/*
 * Fills the five cards that Build passes in, each method adding child objects in the card's own
 * units, measured from its bottom-left corner. The pieces come from the shared helpers Picture,
 * Sliced, Place and Tappable, and draw on one Art record, so all sections reuse the same white
 * sprites with different tints and the same pop sound. Behaviour comes from components attached
 * here and wired through their public fields. The drag section hands its ball and basket to the
 * tour, the wheel goes back to Build for the same tour, and the slots are returned for FillSlots.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Shell.UI;
using static Engine.Rendering.Palette;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

public static partial class ToolkitScene
{
    /// <summary>
    /// Used twice below: as the basket's layer and, shifted to 1 &lt;&lt; 5 = 32, as the ball's
    /// ray-cast mask. The two must agree or the drag no longer looks on the basket's layer.
    /// </summary>
    const int BasketLayer = 5;

    /// <summary>A ball to carry into the basket; the basket glows under it, bounces and counts a star per drop.</summary>
    static void BuildDragAndDrop(RectTransform card, Art art, ToolkitTour tour)
    {
        var basket = Sliced(card, "Basket", art.Panel, Green);
        Place(basket.RectTransform, new Vector2(250, 420), new Vector2(260, 200));
        basket.SceneObject.Layer = BasketLayer;
        basket.RaycastTarget = false;
        // The collider repeats the basket's 260 by 200 rectangle; change both sizes together, or
        // the drop area and the picture drift apart.
        basket.AddComponent<BoxCollider2D>().Size = new Vector2(260, 200);
        var glow = Sliced(basket.RectTransform, "Glow", art.Panel, Color.White with { A = 0f });
        glow.RectTransform.Stretch(18, 18, 18, 18);
        glow.RaycastTarget = false;
        // The stars hang on the card and not on the basket, so the squash that DropBasket applies
        // to its own transform leaves them alone.
        var stars = new SceneObject("Stars", card, rect: true).RectTransform!;
        Place(stars, new Vector2(250, 650), new Vector2(260, 90));
        for (var i = 0; i < 3; i++)
        {
            var star = Picture(stars, $"Star{i}", art.Star, Sun);
            Place(star.RectTransform, new Vector2(i * 90, 0), new Vector2(84, 84));
            star.RaycastTarget = false;
            // Hidden stars are the counter: each drop shows the first inactive child, in creation
            // order. After three drops none is left, and a further drop only bounces the basket
            // and plays the sound.
            star.SceneObject.SetActive(false);
        }
        var receiver = basket.AddComponent<DropBasket>();
        receiver.glow = glow;
        receiver.stars = stars;
        receiver.sound = art.Pop;

        // The ball's home: a soft ring it comes back to when dropped outside the basket.
        var home = Picture(card, "Home", art.Circle, Orange with { A = 0.18f });
        // Shares its centre with the ball: 50 + 190 / 2 = 60 + 170 / 2 = 145 across, and 60 + 95 =
        // 70 + 85 = 155 up. The ring therefore shows 10 units around the resting ball.
        Place(home.RectTransform, new Vector2(50, 60), new Vector2(190, 190));
        home.RaycastTarget = false;
        var ball = Picture(card, "Ball", art.Circle, Orange);
        Place(ball.RectTransform, new Vector2(60, 70), new Vector2(170, 170));
        var shine = Picture(ball.RectTransform, "Shine", art.Circle, Color.White with { A = 0.45f });
        Place(shine.RectTransform, new Vector2(34, 96), new Vector2(44, 44));
        shine.RaycastTarget = false;
        var drag = ball.AddComponent<UGUIDrag>();
        drag.dragChangeScale = 1.15f;
        drag.sendHoverEvent = true;
        drag.rayCastMask = 1 << BasketLayer;
        drag.triggerType = TriggerType.Circle;
        drag.triggerRadius = 40f;
        drag.backDuring = 0.45f;
        drag.tweenEase = Engine.Tweens.Ease.OutBack;
        var handling = ball.AddComponent<BallHandling>();
        // BallHandling subscribes to the drag's end event on its first frame and does nothing if
        // this field is still null then, so set it while building.
        handling.drag = drag;
        handling.basketGlow = glow;
        Tappable(ball, art);
        // The tour reads these on its first frame and again half a second later; with either one
        // missing it skips carrying the ball.
        tour.ball = drag;
        tour.basket = basket.RectTransform;
    }

    /// <summary>A wheel of twelve numbered tiles that glides on after a drag and snaps to the tile in the frame.</summary>
    static DynamicUnlimitedList BuildWheel(RectTransform card, Art art)
    {
        const float cellHeight = 110f, gap = 12f, width = 280f;
        var view = Picture(card, "Wheel", art.Panel, Color.FromBytes(232, 240, 252));
        view.Type = ImageType.Sliced;
        Place(view.RectTransform, new Vector2(50, 60), new Vector2(width, 710));
        view.AddComponent<RectMask2D>();
        var content = new SceneObject("Content", view.Transform, rect: true).RectTransform!;
        var cell = new SceneObject("Tile", content, rect: true).RectTransform!;
        cell.Pivot = new Vector2(0f, 0.5f);
        var tile = Sliced(cell, "Face", art.Panel, Orange);
        tile.RectTransform.Stretch(30, 10, 30, 10);
        tile.RaycastTarget = false;
        var number = new SceneObject("Number", tile.Transform, rect: true).AddComponent<Label>();
        number.FontSize = 64;
        number.Color = Color.White;
        number.Alignment = TextAnchor.MiddleCenter;
        number.RaycastTarget = false;
        number.RectTransform.Stretch();

        var wheel = view.AddComponent<DynamicUnlimitedList>();
        // The template cell, its size and the spacing are all in place before StartInit, which
        // gets only the count, a flag and the callback that fills a tile.
        wheel.content = content;
        wheel.itemPerfabs = cell;
        wheel.cellSize = new Vector2(width, cellHeight);
        wheel.spacing = new Vector2(0, gap);
        string[] numbers = [.. Enumerable.Range(1, 12).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];
        // The callback fills a cell for a zero-based item, so item 7 reads "8"; colours repeat
        // through the modulo once Bright runs out. It finds its parts by the names "Face" and
        // "Number" given above, so rename them in both places.
        wheel.StartInit(numbers.Length, true, (item, c) =>
        {
            var face = c.Find("Face")!.SceneObject.GetComponent<Image>()!;
            face.Color = Bright[item % Bright.Length];
            face.Transform.Find("Number")!.SceneObject.GetComponent<Label>()!.Text = numbers[item];
        });
        // A bounce here would scale the whole wheel, tiles and frame included, during a press that
        // may be a drag.
        Tappable(view, art).bounce = false;

        // The frame around the tile at the reference place: a step minus half a tile above the middle.
        var frame = Sliced(view.RectTransform, "Frame", art.Panel, Sun);
        // Only the border is drawn, which keeps the tile behind the frame visible.
        frame.FillCenter = false;
        frame.PixelsPerUnitMultiplier = 2f;
        frame.RaycastTarget = false;
        frame.RectTransform.SizeDelta = new Vector2(width - 8, cellHeight + 34);
        // One step is 110 + 12 = 122 and half a tile is 55, so the frame sits 67 above the middle.
        // It follows cellHeight and gap, but a change to the list's reference place needs a new
        // formula.
        frame.RectTransform.AnchoredPosition = new Vector2(0, cellHeight + gap - cellHeight / 2f);
        return wheel;
    }

    /// <summary>A bouncing ball (flip-book), a glowing light (cross-fade) and a pointer that turns left and right (mirror flip).</summary>
    static void BuildAnimations(RectTransform card, Art art)
    {
        var shadow = Picture(card, "Shadow", art.Circle, Ink with { A = 0.15f });
        Place(shadow.RectTransform, new Vector2(120, 500), new Vector2(120, 26));
        var bounce = new SceneObject("BouncingBall", card, rect: true);
        // Kept inactive until the frames exist and AnimFrame has its time, so the object first
        // becomes active complete. The light below is built in the same way.
        bounce.SetActive(false);
        Place(bounce.RectTransform!, new Vector2(80, 510), new Vector2(200, 290));
        // One full bounce, up and down again. The list stops at 70 because the next round supplies
        // the 0; a closing 0 would hold the ball on the ground for two frames.
        float[] heights = [0, 70, 125, 160, 125, 70];
        for (var i = 0; i < heights.Length; i++)
        {
            var frame = Picture(bounce.RectTransform!, $"Frame{i}", art.Circle, Pink);
            // The ground frame is wider and flatter. Subtracting half the width keeps every frame
            // centred on x = 100: the left edge is 40 for the squashed ball and 50 for the round
            // one.
            var squash = i == 0 ? new Vector2(120, 84) : new Vector2(100, 100);
            Place(frame.RectTransform, new Vector2(100 - squash.X / 2f, heights[i]), squash);
        }
        var flipBook = bounce.AddComponent<AnimFrame>();
        flipBook.time = 0.09f;
        bounce.SetActive(true);

        var lights = new SceneObject("Light", card, rect: true);
        lights.SetActive(false);
        Place(lights.RectTransform!, new Vector2(100, 270), new Vector2(160, 160));
        foreach (var (name, colour) in new[] { ("Yellow", Sun), ("Orange", Orange), ("Pink", Pink) })
        {
            // All three lights cover the same square and start fully transparent, leaving the fade
            // to bring them up.
            var light = Picture(lights.RectTransform!, name, art.Circle, colour with { A = 0f });
            light.RectTransform.Stretch();
        }
        var fade = lights.AddComponent<AnimFrame>();
        fade.type = 2;
        fade.time = 0.5f;
        lights.SetActive(true);

        var pointer = Picture(card, "Pointer", art.Play, Blue);
        Place(pointer.RectTransform, new Vector2(120, 70), new Vector2(120, 120));
        var mirror = pointer.AddComponent<AnimFrame>();
        mirror.type = 3;
        mirror.time = 0.6f;
    }

    /// <summary>Rounded buttons of three sizes from one small picture, over a strip of tiled dots.</summary>
    static void BuildButtons(RectTransform card, Art art)
    {
        var strip = Picture(card, "Dots", art.Dots, Color.FromBytes(120, 180, 240, 140));
        strip.Type = ImageType.Tiled;
        Place(strip.RectTransform, new Vector2(20, 680), new Vector2(440, 128));
        (string Name, Vector2 At, Vector2 Size, Color Colour, Engine.Rendering.Sprite Icon)[] buttons =
        [
            ("Small", new(165, 520), new(150, 120), Pink, art.Heart),
            ("Medium", new(90, 320), new(300, 150), Blue, art.Star),
            ("Large", new(20, 70), new(440, 190), Green, art.Play),
        ];
        // The positions in the table centre all three buttons on x = 240, the middle of the
        // 480-wide card: 165 + 75, 90 + 150 and 20 + 220. A new width needs a new x.
        foreach (var (name, at, size, colour, icon) in buttons)
        {
            // A darker lip under each button makes it look pressable.
            var lip = Sliced(card, name + "Lip", art.Panel, Color.Lerp(colour, Ink, 0.3f));
            // Ten units lower than the button and created before it, so only the lower edge shows.
            // It is a sibling, not a child, so it stays put while the button bounces.
            Place(lip.RectTransform, at - new Vector2(0, 10), size);
            lip.RaycastTarget = false;
            var button = Sliced(card, name + "Button", art.Panel, colour);
            Place(button.RectTransform, at, size);
            var picture = Picture(button.RectTransform, "Icon", icon, Color.White);
            // The icon is a square sized from the height, the shorter side of each button. For
            // Small, 120 * 0.62 = 74.4, which leaves margins of 37.8 at the sides and 22.8 above
            // and below.
            var side = size.Y * 0.62f;
            Place(picture.RectTransform, (size - new Vector2(side)) / 2f, new Vector2(side));
            picture.RaycastTarget = false;
            Tappable(button, art);
        }
    }

    /// <summary>The text-box and avatar spots, each with a soft placeholder picture until something fills it.</summary>
    static ToolkitSlots BuildSlots(RectTransform card, Art art)
    {
        var textBox = Sliced(card, "ArabicTextBox", art.Panel, Color.FromBytes(236, 244, 255));
        Place(textBox.RectTransform, new Vector2(20, 530), new Vector2(320, 270));
        // The dots share one parent that fills the box, so hiding this single object clears the
        // spot. The avatar stage groups its figure likewise.
        var dots = new SceneObject("Placeholder", textBox.Transform, rect: true).RectTransform!;
        dots.Stretch();
        for (var i = 0; i < 3; i++)
        {
            var dot = Picture(dots, $"Dot{i}", art.Circle, Purple with { A = 0.35f });
            Place(dot.RectTransform, new Vector2(85 + i * 60, 110), new Vector2(36, 36));
        }

        var stage = Sliced(card, "AvatarStage", art.Panel, Color.FromBytes(255, 240, 226));
        Place(stage.RectTransform, new Vector2(20, 30), new Vector2(320, 470));
        var figure = new SceneObject("Placeholder", stage.Transform, rect: true).RectTransform!;
        figure.Stretch();
        var head = Picture(figure, "Head", art.Circle, Orange with { A = 0.35f });
        Place(head.RectTransform, new Vector2(110, 270), new Vector2(100, 100));
        var body = Sliced(figure, "Body", art.Panel, Orange with { A = 0.35f });
        // Head and body share the centre line x = 160 of the 320-wide stage (110 + 50 and 90 +
        // 70). The body ends at 260 and the head starts at 270, a gap of 10.
        Place(body.RectTransform, new Vector2(90, 80), new Vector2(140, 180));
        // Hands out the panels themselves, with their placeholders still inside as children.
        return new ToolkitSlots(textBox.RectTransform, stage.RectTransform);
    }
}
