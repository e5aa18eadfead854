using Engine.UI;
using Shell.Bridge;
using Shell.Store;
using SQLiteExtension;

namespace Shell.Launch;

/// <summary>The privacy-policy consent dialog; consent is stored once and the dialog closes.</summary>
public sealed class PolicyGate : ConsentDialog
{
    /// <summary>The privacy policy page; the deployment's address when the template leaves it empty.</summary>
    public string url = "";
    public Button? privacyBtn;
    public Button? yesBtn;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (url.Length == 0) url = DeploymentSettings.Current.PrivacyUrl;
        privacyBtn?.OnClick.AddListener(OnClickedPrivacy);
        yesBtn?.OnClick.AddListener(ClickedYesBtn);
    }

    /// <summary>Consent: stored, then the dialog closes.</summary>
    public void ClickedYesBtn()
    {
        PlayVoice();
        SQLite.Instance.SetValue("mainapp", "Agreed", true);
        CloseAni();
    }

    /// <summary>Opens the policy page in the in-app browser.</summary>
    public void OnClickedPrivacy()
    {
        PlayVoice();
        InterfaceManager.openUrlInAPP(url);
    }
}
