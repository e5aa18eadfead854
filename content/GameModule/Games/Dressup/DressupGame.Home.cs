using Engine.App;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Shell.Sdk;
using Shell.Services;
using Shell.Store;

namespace GameModule.Games.Dressup;

// The way back: the big home button or the back key, an interstitial when due, then the main page.
public sealed partial class DressupGame
{
    /// <summary>True once the home button was tapped; later taps do nothing.</summary>
    public bool Leaving { get; private set; }

    void BuildHome(RectTransform root)
    {
        var home = AddButton(root, "Home", "home", new Vector2(LeftColumn, TopRow), ButtonSize, GoHome);
        Anchor(home.RectTransform, new Vector2(0f, 1f));
        GameExit.OfferBackKey(this, GoHome);
    }

    void GoHome()
    {
        if (Leaving) return;
        Leaving = true;
        Log.Info(LogPrefix + "home: interstitial when due, then the main page");
        GameExit.ToMainPage("subapp_back");
    }
}
