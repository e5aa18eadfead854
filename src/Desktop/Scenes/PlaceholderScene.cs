using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.Scenes;

/// <summary>The first screen until the launch page exists: a coloured panel and a line of text.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build()
    {
        float w = AppInfo.ScreenWidth, h = AppInfo.ScreenHeight;
        var panel = new SceneObject("Panel").AddComponent<ScreenPanel>();
        panel.Rect = new RectF(w * 0.1f, h * 0.25f, w * 0.8f, h * 0.5f);
        panel.Color = Color.FromBytes(255, 170, 40);

        var label = new SceneObject("Title").AddComponent<ScreenLabel>();
        label.Text = $"Kids Shell - {AppInfo.Platform}, {AppInfo.ScreenWidth}x{AppInfo.ScreenHeight}";
        label.Size = h / 12f;
        label.TopLeft = new Vector2(w * 0.14f, h * 0.45f);
        label.Color = Color.FromBytes(40, 30, 90);
        label.SortingOrder = 1;
    }
}
