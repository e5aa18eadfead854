using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Platform.Ads;

namespace Shell.Sdk;

/// <summary>Gives the image on its object one of the code-drawn shapes: "Disc", "Cross", "Ring" or "Panel".</summary>
public sealed class ArtShape : Behaviour
{
    public string shape = "Disc";

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<Image>() is { } image) image.Sprite = For(shape);
    }

    static Sprite? For(string name) => name switch
    {
        "Disc" => AdArt.Disc,
        "Cross" => AdArt.Cross,
        "Ring" => AdArt.Ring,
        "Panel" => AdArt.Panel,
        _ => null,
    };
}
