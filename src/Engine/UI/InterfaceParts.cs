using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The interface components of one scene object, looked up once per change of its component list:
/// the canvas walks and layout ask for them for every element in every frame.
/// </summary>
internal sealed class InterfaceParts
{
    int _version = -1;

    public Canvas? Canvas { get; private set; }
    public CanvasGroup? Group { get; private set; }
    public Graphic? Graphic { get; private set; }
    public RectMask2D? Mask { get; private set; }
    public LayoutElement? Element { get; private set; }
    public LayoutGroup? LayoutGroup { get; private set; }
    public GraphicRaycaster? Raycaster { get; private set; }
    public CachedLayer? Layer { get; private set; }

    public static InterfaceParts Of(SceneObject obj)
    {
        if (obj.InterfaceParts is not InterfaceParts parts) obj.InterfaceParts = parts = new InterfaceParts();
        // NOTE: a destroyed component leaves the list as it dies, which changes the version; a
        // destroyed object leaves the tree, so no walk asks for it again.
        if (parts._version != obj.ComponentsVersion) parts.Find(obj);
        return parts;
    }

    void Find(SceneObject obj)
    {
        Canvas = obj.GetComponent<Canvas>();
        Group = obj.GetComponent<CanvasGroup>();
        Graphic = obj.GetComponent<Graphic>();
        Mask = obj.GetComponent<RectMask2D>();
        Element = obj.GetComponent<LayoutElement>();
        LayoutGroup = obj.GetComponent<LayoutGroup>();
        Raycaster = obj.GetComponent<GraphicRaycaster>();
        Layer = obj.GetComponent<CachedLayer>();
        _version = obj.ComponentsVersion;
    }
}
