using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>
/// Real strings of every script the shell draws, one a row, to look at how they read: Arabic
/// sentences, lam-alef, vowel marks with shadda, numbers and times inside Arabic, Persian, Urdu,
/// Chinese with Latin, kerning pairs and accents typed as letter plus mark. Right-to-left rows sit
/// on the right.
/// </summary>
public static class TextSamplesScene
{
    public const string Name = "text";

    static readonly Color Background = Color.FromBytes(236, 244, 255);

    /// <summary>The rows: reading order, and whether the row reads right to left.</summary>
    public static readonly (string Text, bool RightToLeft)[] Rows =
    [
        ("\u0627\u0644\u0633\u0644\u0627\u0645 \u0639\u0644\u064a\u0643\u0645\u060c \u0647\u064a\u0627 \u0646\u0644\u0639\u0628 \u0645\u0639\u0627", true),
        ("\u0645\u064f\u062d\u064e\u0645\u0651\u064e\u062f\u064c \u0631\u064e\u0633\u064f\u0648\u0644\u064f \u0627\u0644\u0644\u0651\u064e\u0647\u0650", true),
        ("\u0627\u0644\u0633\u0639\u0631 3.50 \u0631\u064a\u0627\u0644 \u0648\u0627\u0644\u0645\u062c\u0645\u0648\u0639 1,250.75", true),
        ("\u0627\u0644\u0633\u0627\u0639\u0629 \u0661\u0662:\u0663\u0660 \u0648\u0628\u0627\u064a \u0663\u066b\u0661\u0664 \u0648\u0627\u0644\u062e\u0635\u0645 \u0665\u0660\u066a", true),
        ("\u0631\u0642\u0645 \u0627\u0644\u0647\u0627\u062a\u0641 050-123-4567 \u00ab\u0627\u0642\u062a\u0628\u0627\u0633\u00bb", true),
        ("\u0645\u0646 \u06f7 \u0633\u0627\u0644 \u062f\u0627\u0631\u0645 \u0648 \u06f1\u06f2 \u0633\u06cc\u0628", true),
        ("\u06cc\u06c1 \u06a9\u062a\u0627\u0628 \u06c1\u06d2\u060c \u0628\u0686\u06d2 \u06a9\u06be\u06cc\u0644 \u0631\u06c1\u06d2 \u06c1\u06cc\u06ba", true),
        ("\u4f60\u597d world\uff0c\u70b9\u51fb Play \u5f00\u59cb\uff01\u4e0b\u8f7d\u4e2d 45%", false),
        ("AVATAR To Wa WAVE Yay! You Won", false),
        ("A\u030asa Zo\u0065\u0308 Z\u030c U\u0308ber Crème brûlée", false),
    ];

    public static void Build()
    {
        World.Current.GetSystem<DrawSystem>()!.Background = Background;
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);

        var canvasObject = new SceneObject("Canvas", null, rect: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        // The rows fill the reference screen: fit its width on screens narrower than it, its height on wider ones.
        scaler.MatchWidthOrHeight = Engine.App.AppInfo.ScreenWidth * 1080 >= Engine.App.AppInfo.ScreenHeight * 1920 ? 1f : 0f;
        var root = canvas.RectTransform;
        for (var i = 0; i < Rows.Length; i++)
        {
            var (text, rightToLeft) = Rows[i];
            var label = new SceneObject("Row " + i, root, rect: true).AddComponent<Label>();
            label.Text = text;
            label.FontSize = 52;
            label.Color = Palette.Ink;
            label.RaycastTarget = false;
            label.Alignment = rightToLeft ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
            var rect = label.RectTransform;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
            rect.Pivot = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(1800, 100);
            rect.AnchoredPosition = new Vector2(0, -20 - i * 104);
        }
    }
}
