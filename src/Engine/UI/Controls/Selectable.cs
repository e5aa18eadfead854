using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The looks of a control: tints of its graphic, and optionally sprites for pressed and disabled.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A control that reacts to the pointer: normal, highlighted (pointer over it), pressed and disabled
/// looks on its target graphic, as tints and, for an image, sprites.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _pointerInside;
    bool _pointerDown;

    /// <summary>False shows the disabled look and ignores the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the looks; the graphic of the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Sprites shown by an image target when pressed or disabled (none: keep the normal sprite).</summary>
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    Sprite? _normalSprite;
    bool _normalSpriteKnown;

    /// <summary>Interactable here and allowed by the canvas groups above.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(Transform);

    protected bool IsPressed => _pointerDown && IsInteractable;

    Graphic? Target => TargetGraphic is { IsAlive: true } g ? g : GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        _pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    protected override void OnDisabled()
    {
        _pointerDown = _pointerInside = false;
        ApplyLook();
    }

    /// <summary>The look follows the state every frame (groups above may change at any time).</summary>
    protected override void OnLateFrame() => ApplyLook();

    void ApplyLook()
    {
        if (Target is not { } target) return;
        var disabled = !IsInteractable;
        var pressed = !disabled && _pointerDown && _pointerInside;
        target.StateTint = disabled ? Colors.Disabled : pressed ? Colors.Pressed : _pointerInside && IsEnabledInWorld ? Colors.Highlighted : Colors.Normal;
        if (target is not Image image) return;
        if (!_normalSpriteKnown || image.Sprite != PressedSprite && image.Sprite != DisabledSprite)
        {
            _normalSprite = image.Sprite;
            _normalSpriteKnown = true;
        }
        image.Sprite = disabled && DisabledSprite is not null ? DisabledSprite
            : pressed && PressedSprite is not null ? PressedSprite
            : _normalSprite;
    }

    bool IsEnabledInWorld => IsActiveAndEnabled;
}
