using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A drawn interface element on a rectangle transform: a colour, an optional material, and whether
/// pointer rays stop at it.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set { _color = value; }
    }

    /// <summary>Whether pointer rays stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material whose colour tints the element (and whose main texture a raw image without one shows).</summary>
    public Material? Material { get; set; }

    /// <summary>The tint of the selectable that drives this element (pressed, disabled looks).</summary>
    internal Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => RectOf(SceneObject);

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Colour after tint and material, with the groups' alpha applied.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = _color * StateTint;
        if (Material is { IsAlive: true } m) c *= m.Color;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Emits this frame's triangles or glyphs.</summary>
    internal abstract void Draw(in DrawContext context);

    /// <summary>Whether a point of the local rectangle takes the ray (all of it by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Sizes the element to its content's own size; nothing for elements without one.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>The size the element's content asks for, used by layouts and size fitters.</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    /// <summary>The preferred size on one axis (0 width, 1 height), for elements whose two sizes cost apart.</summary>
    internal virtual float PreferredSizeOn(int axis) => axis == 0 ? PreferredSize.X : PreferredSize.Y;

    /// <summary>The rectangle transform of an object, turning its transform into one when needed.</summary>
    internal static RectTransform RectOf(SceneObject obj) => obj.RectTransform ?? obj.AddComponent<RectTransform>();

    protected override void OnCreate() => RectOf(SceneObject);
}
