using Engine.Audio;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Shell.Assets;
using Shell.Bridge;

namespace Shell.Launch;

/// <summary>
/// What both consent dialogs share: the panel scales in with input blocked, scales out on closing,
/// and declining quits the app (the back key too, once a grown-up passed the gate).
/// </summary>
public abstract class ConsentDialog : Behaviour
{
    public Image? mask;
    public RectTransform? container;
    public SceneObject? block;
    public AudioClip? playVoice;

    /// <summary>Called after the dialog has closed; may be empty.</summary>
    public Action? onClose;

    /// <summary>The decline control, bound to <see cref="ClickedNoBtn"/>.</summary>
    public Button? noBtn;

    bool _closing;

    protected override void OnCreate()
    {
        noBtn?.OnClick.AddListener(ClickedNoBtn);
        Engine.Input.BackKey.Register(GoBack, Engine.Input.BackKey.Layer.Dialog, owner: this);
    }

    // The back key declines as the decline control does, but quitting is a grown-up's choice: with
    // the gate off, or refused, the dialog stays. A dialog closed or closing leaves the key to the page.
    bool GoBack()
    {
        if (_closing) return false;
        if (Platform.Host.ParentalGate.Enabled) Platform.Host.ParentalGate.Ask(() =>
        {
            if (IsAlive && !_closing) ClickedNoBtn();
        }, way: "quit");
        return true;
    }

    protected override void OnFirstFrame()
    {
        SceneObject.KeepAcrossScenes(SceneObject);
        if (container is null)
        {
            block?.SetActive(false);
            return;
        }
        container.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(() => block?.SetActive(false));
    }

    /// <summary>Blocks input, scales the panel out, then hides the dialog and calls <see cref="onClose"/>.</summary>
    public void CloseAni()
    {
        _closing = true;
        block?.SetActive(true);
        if (container is null)
        {
            Closed();
            return;
        }
        container.TweenScale(0f, 0.5f).SetEase(Ease.InBack).OnComplete(Closed);
    }

    void Closed()
    {
        SceneObject.SetActive(false);
        onClose?.Invoke();
    }

    /// <summary>Declining: the app quits; nothing is stored, so the dialog returns on the next start.</summary>
    public void ClickedNoBtn()
    {
        PlayVoice();
        InterfaceManager.QuitGame();
        CloseAni();
    }

    protected void PlayVoice() => AudioManager.Instance.PlaySoundEffect(playVoice, 1f, 0f);
}
