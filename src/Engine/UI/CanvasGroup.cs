using Engine.Core;

namespace Engine.UI;

/// <summary>Fades a part of the interface and decides whether it takes pointer rays and input.</summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything below (0..1).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False lets pointer rays pass through the elements below to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False disables the buttons and fields below.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Start afresh instead of combining with groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups above an object let its selectables work.</summary>
    internal static bool AllowsInteraction(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not { Enabled: true }) continue;
            if (!group.Interactable) return false;
            if (group.IgnoreParentGroups) return true;
        }
        return true;
    }
}
