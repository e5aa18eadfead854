using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Shell.UI;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>
/// "--scene arabic": real Arabic sentences as game makers write them (lam-alef, vowel marks,
/// digits, a phone number, a decimal, brackets, Latin words, Persian), one to a row. The right
/// card of each row shows the sentence fixed by the shell's Arabic fixer and drawn in its order;
/// the left card shows the engine's own drawing of the sentence as written, so the two can be
/// compared by eye or by pixels.
/// </summary>
public static class ArabicScene
{
    public const string Name = "arabic";

    /// <summary>A sentence in reading order, named for what it tries.</summary>
    public sealed record Sentence(string Name, string Text);

    public static readonly IReadOnlyList<Sentence> Sentences =
    [
        // "Welcome to you"
        new("lam-alef", "\u0623\u0647\u0644\u0627 \u0648\u0633\u0647\u0644\u0627 \u0628\u0643"),
        // "Muhammad is the messenger of God", fully marked, fatha typed before shadda.
        new("tashkeel", "\u0645\u064f\u062d\u064e\u0645\u064e\u0651\u062f\u064c \u0631\u064e\u0633\u064f\u0648\u0644\u064f \u0627\u0644\u0644\u064e\u0651\u0647\u0650"),
        // "Peace be upon you", marked, shadda typed before fatha.
        new("tashkeel-lam-alef", "\u0627\u0644\u0633\u0651\u064e\u0644\u064e\u0627\u0645\u064f \u0639\u064e\u0644\u064e\u064a\u0652\u0643\u064f\u0645\u0652"),
        // "I have 3 apples and 12 bananas"
        new("digits", "\u0639\u0646\u062f\u064a 3 \u062a\u0641\u0627\u062d\u0627\u062a \u0648 12 \u0645\u0648\u0632\u0629"),
        // "Call 050-123-4567 now"
        new("phone", "\u0627\u062a\u0635\u0644 \u0639\u0644\u0649 050-123-4567 \u0627\u0644\u0622\u0646"),
        // "The length is 3.5 metres"
        new("decimal", "\u0627\u0644\u0637\u0648\u0644 3.5 \u0645\u062a\u0631"),
        // "I am 6."
        new("full-stop", "\u0639\u0645\u0631\u064a 6."),
        // "My name is (Ali) and my sister [Sara]"
        new("brackets", "\u0627\u0633\u0645\u064a (Ali) \u0648\u0623\u062e\u062a\u064a [Sara]"),
        // "I love the game Super Mario a lot"
        new("latin", "\u0623\u062d\u0628 \u0644\u0639\u0628\u0629 Super Mario \u0643\u062b\u064a\u0631\u0627"),
        // "He said Hello, world! then left"
        new("latin-punctuation", "\u0642\u0627\u0644 Hello, world! \u062b\u0645 \u0630\u0647\u0628"),
        // "How are you?"
        new("question", "\u0643\u064a\u0641 \u062d\u0627\u0644\u0643\u061f"),
        // Persian: "I am a good boy"
        new("persian", "\u0645\u0646 \u067e\u0633\u0631 \u062e\u0648\u0628\u06cc \u0647\u0633\u062a\u0645"),
    ];

    static readonly Color Calm = Color.FromBytes(222, 238, 248);
    // Both cards alike, so that the same text draws to the same pixels on either.
    static readonly Color Card = Palette.White;

    /// <summary>
    /// Where a row's text sits on a screen of that size, in whole pixels from the top-left corner:
    /// the fixer's on the right, the engine's on the left. Both have the same size, so their text,
    /// aligned to the right, lands at the same place inside them.
    /// </summary>
    public static (int Left, int Top, int Width, int Height) TextBox(int row, bool fixer, int screenWidth, int screenHeight)
    {
        var margin = screenHeight / 40;
        var rowHeight = (screenHeight - 2 * margin) / Sentences.Count;
        var cardWidth = (screenWidth - 3 * margin) / 2;
        var left = fixer ? 2 * margin + cardWidth : margin;
        // The text keeps clear of the card's rounded ends.
        return (left + rowHeight / 2, margin + row * rowHeight + rowHeight / 10, cardWidth - rowHeight, rowHeight - rowHeight / 5);
    }

    /// <summary>The font size of the rows on a screen of that height.</summary>
    public static int FontSize(int screenHeight) => (int)(TextBox(0, true, 1000, screenHeight).Height * 0.62f);

    public static void Build()
    {
        World.Current.GetSystem<DrawSystem>()!.Background = Calm;
        int width = AppInfo.ScreenWidth, height = AppInfo.ScreenHeight;
        var canvas = new SceneObject("Canvas", null, rect: true).AddComponent<Canvas>();
        var panel = ToolkitArt.RoundedPanel();
        for (var row = 0; row < Sentences.Count; row++)
        {
            var sentence = Sentences[row];
            var rowObject = new SceneObject(sentence.Name, canvas.Transform, rect: true);
            rowObject.RectTransform!.Stretch();
            // The engine orders and joins the sentence as written; the fixer's text is drawn in its own order.
            Row(rowObject.Transform, "Engine", TextBox(row, false, width, height), height, Card, panel, sentence.Text, TextOrder.Logical);
            Row(rowObject.Transform, "Fixer", TextBox(row, true, width, height), height, Card, panel,
                ArabicFixer_Qrix.Fix(sentence.Text, true, true, false), TextOrder.Visual);
        }
    }

    static void Row(Transform parent, string name, (int Left, int Top, int Width, int Height) box, int screenHeight, Color cardColour, Sprite panel, string text, TextOrder order)
    {
        var pad = box.Height / 2;
        var (cardLeft, cardTop, cardWidth, cardHeight) = (box.Left - pad, box.Top - box.Height / 20, box.Width + 2 * pad, box.Height + box.Height / 10);
        var card = new SceneObject(name, parent, rect: true).AddComponent<Image>();
        card.Sprite = panel;
        card.Type = ImageType.Sliced;
        card.Color = cardColour;
        card.RaycastTarget = false;
        Place(card.RectTransform, cardLeft, screenHeight - cardTop - cardHeight, cardWidth, cardHeight);

        var label = new SceneObject("Text", card.Transform, rect: true).AddComponent<Label>();
        label.Text = text;
        label.Order = order;
        label.FontSize = FontSize(screenHeight);
        label.Color = Palette.Ink;
        label.Alignment = TextAnchor.MiddleRight;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.RaycastTarget = false;
        Place(label.RectTransform, box.Left - cardLeft, cardTop + cardHeight - box.Top - box.Height, box.Width, box.Height);
    }

    // A rectangle from its parent's bottom-left corner.
    static void Place(RectTransform rect, int left, int bottom, int width, int height)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(left, bottom);
    }
}
