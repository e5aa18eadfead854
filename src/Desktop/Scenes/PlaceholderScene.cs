/*
 * Builds one canvas with a coloured panel and a text label, parent first, because each object is
 * constructed under the transform of the one before it.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Scenes;

/// <summary>A plain first screen: a coloured panel and a line of text naming the platform and screen.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build()
    {
        var canvasObject = new SceneObject("Canvas", null, rect: true);
        var canvas = canvasObject.AddComponent<Canvas>();

        var panel = new SceneObject("Panel", canvas.Transform, rect: true).AddComponent<Image>();
        panel.Color = Color.FromBytes(255, 170, 40);
        // Anchors at fractions of the canvas with a zero size delta make the panel cover the
        // middle 80 % of the width and 50 % of the height at any resolution.
        panel.RectTransform.AnchorMin = new Vector2(0.1f, 0.25f);
        panel.RectTransform.AnchorMax = new Vector2(0.9f, 0.75f);
        panel.RectTransform.SizeDelta = Vector2.Zero;

        var label = new SceneObject("Title", panel.Transform, rect: true).AddComponent<Label>();
        label.Text = $"Kids Shell - {AppInfo.Platform}, {AppInfo.ScreenWidth}x{AppInfo.ScreenHeight}";
        // Tied to the screen height so the text keeps its proportion: 1080 gives about 77.
        label.FontSize = AppInfo.ScreenHeight / 14;
        label.Color = Color.FromBytes(40, 30, 90);
        label.Alignment = TextAnchor.MiddleCenter;
        label.RectTransform.Stretch();
    }
}
