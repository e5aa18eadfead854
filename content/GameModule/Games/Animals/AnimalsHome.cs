using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Shell.Assets;
using Shell.Sdk;
using Shell.Services;
using Shell.Store;

namespace GameModule.Games.Animals;

/// <summary>The way back to the main page: an interstitial first, then the switch (whether or not an ad could show).</summary>
public sealed class AnimalsHome : Behaviour, IPointerClickHandler
{
    public AudioClip? tapSound;

    /// <summary>True once the way home was taken; further taps are ignored.</summary>
    public bool Leaving { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        AudioManager.Instance.PlaySoundEffect(tapSound, 1f, 0f);
        if (Leaving) return;
        Leaving = true;
        SDKManager.Instance.ShowAds((int)AdsType.INTERSTITIAL, "subapp_exit", _ => GoHome());
    }

    static void GoHome() => Util.gEnterApp("mainapp", "mainapp/mainapp_mainpage.pak3d", "MainApp_MainPage",
        AppConst.wrapVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
