using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Shell.Assets;
using Shell.Sdk;
using Shell.Services;
using Shell.Store;

namespace GameModule.Games.Animals;

/// <summary>The way back to the main page, by a tap or the back key (an interstitial when one is due, then the switch).</summary>
public sealed class AnimalsHome : Behaviour, IPointerClickHandler
{
    public AudioClip? tapSound;

    /// <summary>True once the way home was taken; further taps are ignored.</summary>
    public bool Leaving { get; private set; }

    protected override void OnCreate() => GameExit.OfferBackKey(this, Leave);

    public void OnPointerClick(PointerEventData eventData) => Leave();

    void Leave()
    {
        AudioManager.Instance.PlaySoundEffect(tapSound, 1f, 0f);
        if (Leaving) return;
        Leaving = true;
        GameExit.ToMainPage("subapp_exit");
    }
}
