using Engine.App;
using Engine.Core;
using Engine.UI;

namespace GameModule.Games.Animals;

/// <summary>
/// Keeps the whole reference layout on the screen whatever its shape: the canvas scales by the
/// height on screens wider than the layout and by the width on narrower ones (tablets, portrait
/// phones), so nothing at the edges runs off or into its neighbours.
/// </summary>
public sealed class WholeLayoutFit : Behaviour
{
    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<CanvasScaler>() is not { } scaler || AppInfo.ScreenHeight <= 0) return;
        var reference = scaler.ReferenceResolution;
        var wider = (float)AppInfo.ScreenWidth / AppInfo.ScreenHeight >= reference.X / reference.Y;
        scaler.MatchWidthOrHeight = wider ? 1f : 0f;
    }
}
