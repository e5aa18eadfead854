using System.Globalization;
using Engine.Core;
using Engine.Input;
using Shell.Sdk;
using Shell.Services;
using Shell.Store;

namespace GameModule.Games;

/// <summary>
/// The way from a sample game back to the main page, for its home button and the back key: an
/// interstitial only when the last one is at least the deployment's interval ago (three minutes
/// unless it sets another), then the switch.
/// </summary>
public static class GameExit
{
    const string MainApp = "mainapp";
    const string MainPageBundle = "mainapp/mainapp_mainpage.pak3d";
    const string MainPageScene = "MainApp_MainPage";

    // When this run last asked for an interstitial on a game's way out (the world's own clock).
    static (World World, double Time)? _lastInterstitial;

    /// <summary>Lets the back key take <paramref name="goHome"/> while <paramref name="game"/> lives.</summary>
    public static void OfferBackKey(Component game, Action goHome) => BackKey.Register(() =>
    {
        goHome();
        return true;
    }, owner: game);

    /// <summary>Leaves the game for the main page, through an interstitial when one is due.</summary>
    public static void ToMainPage(string placement)
    {
        var now = World.Current.Clock.UnscaledTime;
        var interval = DeploymentSettings.Current.InterstitialIntervalSeconds;
        if (_lastInterstitial is { } last && last.World == World.Current && now - last.Time < interval)
        {
            EnterMainPage();
            return;
        }
        _lastInterstitial = (World.Current, now);
        SDKManager.Instance.ShowAds((int)AdsType.INTERSTITIAL, placement, _ => EnterMainPage());
    }

    static void EnterMainPage() =>
        Util.gEnterApp(MainApp, MainPageBundle, MainPageScene, AppConst.wrapVersion.ToString(CultureInfo.InvariantCulture));
}
