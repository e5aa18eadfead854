using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Platform.Host;
using Color = Engine.Rendering.Color;

namespace Platform.Ads;

/// <summary>
/// The small "Ad" mark every ad screen carries in its bottom-left corner, so a parent can tell an
/// ad from the app; in the system language where the app speaks it.
/// </summary>
public static class AdMark
{
    public const string ObjectName = "AdMark";
    const float Height = 56f;
    const float Margin = 28f;
    static readonly Color Back = new(0.12f, 0.12f, 0.2f, 0.55f);

    /// <summary>The mark's word in a system language.</summary>
    public static string Word(string systemLanguage) => systemLanguage switch
    {
        "Chinese" or "ChineseSimplified" => "广告",
        "ChineseTraditional" => "廣告",
        "Arabic" => "إعلان",
        _ => "Ad",
    };

    /// <summary>Adds the mark to a full-screen ad's canvas.</summary>
    public static SceneObject Add(Transform canvas)
    {
        var word = Word(AppInfo.SystemLanguage);
        var width = Height * (0.8f + 0.45f * word.Length);
        var mark = new SceneObject(ObjectName, canvas, rect: true);
        var rect = mark.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(Margin, Margin);
        rect.SizeDelta = new Vector2(width, Height);
        var back = mark.AddComponent<Image>();
        back.Sprite = OverlayArt.Panel(new Vector2(width, Height), Height / 2f);
        back.Color = Back;
        back.RaycastTarget = false;

        var text = new SceneObject("Word", mark.Transform, rect: true);
        text.RectTransform!.Stretch();
        var label = text.AddComponent<Label>();
        label.Text = word;
        label.Color = Color.White;
        label.FontSize = (int)(Height * 0.55f);
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        return mark;
    }
}
