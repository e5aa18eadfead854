using Engine.Core;
using Engine.Rendering;
using Shell.Sdk;

namespace Shell.Tests.Sdk;

/// <summary>A tip overlay template like the engine resource "enentTip": a container and an inactive tip with an "info" text.</summary>
public static class TipTemplate
{
    public static SceneObject Build()
    {
        var overlay = SceneObject.CreateTemplate(EventTipManager.TemplateName, rect: true);
        var manager = overlay.AddComponent<EventTipManager>();
        var container = new SceneObject("container", overlay.Transform, rect: true);
        var tip = SceneObject.CreateTemplate("tip", rect: true);
        tip.SetActive(false);
        new SceneObject("info", tip.Transform, rect: true).AddComponent<ScreenLabel>();
        manager.container = container.Transform;
        manager.tipTemplate = tip;
        return overlay;
    }

    /// <summary>Makes the engine resources answer the tip template.</summary>
    public static void Install()
    {
        var template = Build();
        EventTipManager.FindTemplate = name => name == EventTipManager.TemplateName ? template : null;
    }
}
