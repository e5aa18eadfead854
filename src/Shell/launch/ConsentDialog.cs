using Engine.Audio;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Shell.Assets;
using Shell.Bridge;

namespace Shell.Launch;

/// <summary>
/// What both consent dialogs share: the panel scales in with input blocked, scales out on closing,
/// and declining quits the app.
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

    protected override void OnCreate() => noBtn?.OnClick.AddListener(ClickedNoBtn);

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
