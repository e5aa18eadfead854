using System.Numerics;
using Engine.Core;
using Engine.Resources;
using Engine.Tweens;
using Engine.UI;

namespace Shell.Sdk;

/// <summary>
/// The on-screen analytics tips of test builds: tips queue in a container, newest first, and only
/// the oldest waiting one is visible; a tap removes it and shows the next.
/// </summary>
public sealed class EventTipManager : Behaviour
{
    public const string TemplateName = "enentTip";

    static EventTipManager? m_instance;

    /// <summary>The templates of the engine's resources, where the overlay's template ships.</summary>
    internal static readonly Func<string, SceneObject?> ResourceTemplates = static name => EngineResources.Load<SceneObject>(name);

    /// <summary>Finds a template by name; null when there is none.</summary>
    internal static Func<string, SceneObject?> FindTemplate { get; set; } = ResourceTemplates;

    const float FadeSeconds = 0.25f;

    /// <summary>One tip: a panel with a text child named "info"; the template keeps it inactive.</summary>
    public SceneObject? tipTemplate;

    /// <summary>Parent of the queued tips.</summary>
    public Transform? container;

    public int sum = 1;
    public int num = 1;

    /// <summary>The overlay, created from the template "enentTip" on first use; null when the template is missing.</summary>
    public static EventTipManager? Instance
    {
        get
        {
            if (Alive(m_instance)) return m_instance;
            if (FindTemplate(TemplateName) is not { } template) return null;
            m_instance = SceneObject.Instantiate(template).GetComponent<EventTipManager>();
            return m_instance;
        }
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes(SceneObject);
        var canvas = SceneObject.Find("Canvas") ?? SceneObject.Find("GameUI");
        if (canvas?.RectTransform is { } rect) sum = (int)(rect.Rect.Height / 60f);
    }

    /// <summary>Queues a tip; each "(" of the text starts a line of its own.</summary>
    public void CreateTip(string tip)
    {
        if (tipTemplate is null || container is null) return;
        var item = SceneObject.Instantiate(tipTemplate, container);
        item.Transform.SetAsFirstSibling();
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalScale = Vector3.One;
        item.Name = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        num++;

        var pieces = tip.Split('(');
        if (item.RectTransform is { } rect) rect.SizeDelta = new Vector2(pieces.Max(p => p.Length) * 16, pieces.Length * 45);
        if (item.Transform.Find("info")?.SceneObject.GetComponent<Label>() is { } info) info.Text = tip.Replace("(", "\n(");

        if (container.ChildCount == 1) CloseTip();
    }

    /// <summary>Makes the oldest waiting tip visible.</summary>
    public void CloseTip()
    {
        if (container is null || container.ChildCount == 0) return;
        var shown = container.GetChild(container.ChildCount - 1).SceneObject;
        shown.SetActive(true);
        if (shown.GetComponent<CanvasGroup>() is { } fade)
        {
            fade.Alpha = 0f;
            fade.TweenAlpha(1f, FadeSeconds);
        }
    }

    /// <summary>Removes the visible tip and shows the next.</summary>
    public void ClickTip()
    {
        if (container is null || container.ChildCount == 0) return;
        var shown = container.GetChild(container.ChildCount - 1);
        if (shown.SceneObject.GetComponent<CanvasGroup>() is { } fade) Tweens.KillAll(fade);
        shown.SetParent(Transform, keepWorldPosition: false);
        SceneObject.Destroy(shown.SceneObject);
        CloseTip();
    }
}
