/*
 * Builds the dress-up screen in code: one Build call sets up the camera, the figure, the card and
 * its buttons, in that order. The figure needs its skeleton data before it is coloured, dressed or
 * animated, and the button handlers capture it so that later taps can change it. A tap goes
 * through the shared handler in Button, which bounces the icon, plays a sound made on first use,
 * applies the change and starts a wave. AvatarDirector sits on the figure's own object and returns
 * it to the idle loop when the wave ends.
 */
using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering.Drawing;
using Engine.Rendering;
using Engine.Rendering.Figure;
using Engine.Skeleton;
using Engine.Tweens;
using Engine.UI;
using Shell.Assets;
using Shell.Services;
using Shell.UI;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>
/// The avatar screen: a dressed, animated figure beside a card with an Arabic story in a text box,
/// and picture buttons that change the outfit, the hair colour and the crown.
/// </summary>
public static class AvatarScene
{
    public const string Name = "avatar";

    static readonly Color Calm = Color.FromBytes(214, 240, 232);
    static readonly Color Brown = Color.FromBytes(150, 90, 60);
    static readonly Color Blond = Color.FromBytes(250, 210, 110);
    static readonly Color Violet = Color.FromBytes(170, 110, 230);

    // "Hello! I am Sara. I am 6 years old and I love playing with my cat (Mimi) in the garden every day."
    const string Story = "\u0645\u0631\u062d\u0628\u0627! \u0623\u0646\u0627 \u0633\u0627\u0631\u0629. \u0639\u0645\u0631\u064a 6 \u0633\u0646\u0648\u0627\u062a " +
        "\u0648\u0623\u062d\u0628 \u0627\u0644\u0644\u0639\u0628 \u0645\u0639 \u0642\u0637\u062a\u064a (\u0645\u064a\u0645\u064a) \u0641\u064a \u0627\u0644\u062d\u062f\u064a\u0642\u0629 \u0643\u0644 \u064a\u0648\u0645.";

    public static void Build()
    {
        // The current world must already have a draw system; without one this assignment fails
        // with a null reference.
        World.Current.GetSystem<DrawSystem>()!.Background = Calm;
        float width = AppInfo.ScreenWidth, height = AppInfo.ScreenHeight;
        var landscape = width >= height;

        // A large view: the lip's one-time move of half a world unit is a few skeleton pixels at this scale.
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 30f;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        // The view is 60 units high, twice the orthographic size, and its width follows the
        // screen's shape. At 1920 by 1080 that is about 106.7 units, so the figure stands at x =
        // -26.7, the middle of the left half.
        var unitsWide = 60f * width / height;
        var figure = new SceneObject("Avatar").AddComponent<SkeletonAnimation>();
        figure.Transform.LocalPosition = landscape ? new Vector3(-unitsWide / 4f, -25f, 0) : new Vector3(0, -4f, 0);
        figure.Transform.LocalScale = new Vector3(landscape ? 6f : 4.5f);
        figure.SkeletonData = AvatarArt.BuildFigure();
        foreach (var part in Util.defaultBody) figure.SetAttachmentColor(part, ChildFigure.Skin);
        // The director looks for the skeleton on its own scene object, so it has to be added to
        // this one.
        figure.SceneObject.AddComponent<AvatarDirector>();
        // A greeting wave first; the director goes on with the idle loop.
        figure.Play("wave", loop: false, crossfade: 0f);

        AvatarArt.WritePlayerFolders(Util.DataPath + "mainappraw/model/player/");
        Util.LoadPlayerCloth(figure, "ocean/");
        Util.ChangePlayerHair(figure, "hair/girl/h1/", Violet);
        Util.ChangePlayerDeco(figure, "crown", "deco/crown/gold");
        Util.ChangePlayerDeco(figure, "lip", "deco/lip/pink");

        var canvas = new SceneObject("Canvas", null, rect: true).AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        // Sizes come straight from the screen size, as this canvas gets no scaler. At 1920 by 1080
        // the card is about 883 by 929 and its right edge lies at 864, inside the screen's half
        // width of 960.
        var cardSize = landscape ? new Vector2(width * 0.46f, height * 0.86f) : new Vector2(width * 0.9f, height * 0.4f);
        var cardCentre = landscape ? new Vector2(width * 0.22f, 0) : new Vector2(0, -height * 0.28f);
        var card = Panel(canvas.RectTransform, "Card", cardSize, cardCentre);

        var story = new SceneObject("Story", card.Transform, rect: true).AddComponent<Label>();
        story.FontSize = (int)(cardSize.Y * 0.075f);
        story.Color = Palette.Ink;
        Place(story.RectTransform, new Vector2(cardSize.X - 100, cardSize.Y * 0.5f), new Vector2(0, cardSize.Y * 0.2f));
        ArabicFixerTool_Qrix.FixLine(story, ArabicFixer_Qrix.Fix(Story), anchorRight: true);

        // The 120 floor takes hold once the card is lower than 750. A card 929 high gives buttons
        // of about 149 and a step of 201, which leaves some 52 between neighbours.
        var size = MathF.Max(120f, cardSize.Y * 0.16f);
        var row1 = -cardSize.Y * 0.22f;
        var row2 = -cardSize.Y * 0.40f;
        var step = size * 1.35f;
        Button(card, "Sunny", ShirtIcon(size, AvatarArt.Sunny), new Vector2(-step, row1), figure, () => Util.LoadPlayerCloth(figure, "sunny/"));
        Button(card, "Ocean", ShirtIcon(size, AvatarArt.Ocean), new Vector2(0, row1), figure, () => Util.LoadPlayerCloth(figure, "ocean/"));
        // Starts true to match the crown put on above. The handler captures the variable, so its
        // value lasts between taps after Build has returned, and the first tap hides the crown.
        var crowned = true;
        Button(card, "Crown", CrownIcon(size), new Vector2(step, row1), figure, () =>
        {
            crowned = !crowned;
            if (crowned) Util.ChangePlayerDeco(figure, "crown", "deco/crown/gold");
            else figure.ShowAttachment("crown", false);
        });
        // The loop variables are new in each pass, so each handler keeps its own colour.
        foreach (var (name, colour, x) in (ReadOnlySpan<(string, Color, float)>)[("Brown", Brown, -step), ("Blond", Blond, 0), ("Violet", Violet, step)])
            Button(card, name, SwatchIcon(size, colour), new Vector2(x, row2), figure, () => Util.ChangePlayerHairColor(figure, colour));
    }

    static Image Panel(RectTransform parent, string name, Vector2 size, Vector2 centre)
    {
        var image = new SceneObject(name, parent.Transform, rect: true).AddComponent<Image>();
        var picture = new PicturePainter((int)size.X, (int)size.Y, defaultOutline: 4).Box(size.X / 2, size.Y / 2, size.X / 2 - 6, size.Y / 2 - 6, 60, Color.White, 6);
        image.Sprite = Sprite.FromTexture(picture.ToTexture(name), new Vector2(0.5f, 0.5f));
        Place(image.RectTransform, size, centre);
        return image;
    }

    static void Button(Image card, string name, PicturePainter icon, Vector2 centre, SkeletonAnimation figure, Action onTap)
    {
        var image = new SceneObject(name, card.Transform, rect: true).AddComponent<Image>();
        image.Sprite = Sprite.FromTexture(icon.ToTexture(name), new Vector2(0.5f, 0.5f));
        // Takes the painter's whole-number size, so an icon asked for at 148.6 is 148 both as a
        // texture and on the card.
        Place(image.RectTransform, new Vector2(icon.Width, icon.Height), centre);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() =>
        {
            // Every tap: a small bounce, a pop, and the figure waves at its new look.
            Tweens.KillAll(image.Transform, complete: true);
            // A tap during a running bounce starts again from normal size, so quick taps cannot
            // add up to a larger icon.
            image.Transform.LocalScale = Vector3.One;
            // Two yoyo loops of 0.09 s grow the icon and bring it back, 0.18 s in all.
            image.Transform.TweenScale(1.15f, 0.09f).SetLoops(2, LoopType.Yoyo);
            AudioManager.Instance.PlaySoundEffect(Pop.Value, 0.8f);
            onTap();
            figure.Play("wave", loop: false, crossfade: 0.15f);
        });
    }

    static PicturePainter Tile(float size) => new PicturePainter((int)size, (int)size, defaultOutline: 4).Box(size / 2, size / 2, size / 2 - 4, size / 2 - 4, size * 0.28f, Color.FromBytes(245, 248, 255));

    /// <summary>
    /// The sleeves are centred at 0.28 and 0.72 of the width, exactly on the body's side edges (0.5
    /// minus and plus 0.22), so half of each lies over the body.
    /// </summary>
    static PicturePainter ShirtIcon(float size, Color colour) => Tile(size)
        .Box(size * 0.5f, size * 0.45f, size * 0.22f, size * 0.26f, size * 0.1f, colour)
        .Box(size * 0.28f, size * 0.6f, size * 0.1f, size * 0.1f, size * 0.06f, colour)
        .Box(size * 0.72f, size * 0.6f, size * 0.1f, size * 0.1f, size * 0.06f, colour);

    static PicturePainter SwatchIcon(float size, Color colour) => Tile(size).Disc(size / 2, size / 2, size * 0.3f, colour);

    static PicturePainter CrownIcon(float size)
    {
        var gold = Color.FromBytes(255, 200, 40);
        return Tile(size).Box(size * 0.5f, size * 0.38f, size * 0.28f, size * 0.12f, size * 0.05f, gold)
            .Disc(size * 0.26f, size * 0.58f, size * 0.08f, gold).Disc(size * 0.5f, size * 0.64f, size * 0.09f, gold)
            .Disc(size * 0.74f, size * 0.58f, size * 0.08f, gold);
    }

    static void Place(RectTransform rect, Vector2 size, Vector2 centre)
    {
        // With both anchors on one point, SizeDelta is the size itself and the position counts
        // from the parent's centre.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
    }

    /// <summary>A short rising pop (0.09 s), made here rather than shipped.</summary>
    static readonly Lazy<AudioClip?> Pop = new(() =>
    {
        const int rate = 22050;
        // Integer arithmetic gives 1984 samples, just under 0.09 s.
        var frames = rate * 9 / 100;
        var pcm = new short[frames];
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / frames;
            // The pitch climbs from 500 towards 1200 Hz. Adding up the phase sample by sample
            // keeps the wave unbroken while the frequency changes.
            phase += 2 * Math.PI * (500 + 700 * t) / rate;
            // The decay falls to about 2% by the end, and the 0.45 factor keeps peaks below
            // 14,746, well within a short.
            pcm[i] = (short)(Math.Sin(phase) * Math.Exp(-4 * t) * 0.45 * short.MaxValue);
        }
        var wav = WavFile.Encode(pcm, rate);
        return AudioClip.FromEncoded(wav, "pop");
    });
}

/// <summary>Brings the avatar back to its idle loop once a wave has played.</summary>
public sealed class AvatarDirector : Behaviour
{
    protected override void OnFrame()
    {
        // The pattern also covers a missing skeleton, in which case nothing happens. The wave is
        // played without looping, so it can complete and let this line start the idle loop.
        if (SceneObject.GetComponent<SkeletonAnimation>() is { IsComplete: true } figure) figure.Play("idle", loop: true, crossfade: 0.3f);
    }
}
