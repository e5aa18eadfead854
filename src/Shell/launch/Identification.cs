using Engine.App;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.UI;
using Shell.Bridge;
using SQLiteExtension;

namespace Shell.Launch;

/// <summary>
/// The real-name identification dialog: a name and an identity number in the expected forms pass
/// it once; the policy dialog follows inside the region. What is typed is never logged nor stored.
/// </summary>
public sealed partial class Identification : ConsentDialog
{
    /// <summary>The alert for input in the wrong form.</summary>
    public const string WrongFormAlert = "\u8bf7\u8f93\u5165\u6b63\u786e\u683c\u5f0f\u7684\u59d3\u540d\u548c\u8eab\u4efd\u8bc1\u53f7\uff01";

    public SceneObject? policy;
    public InputField? in1;
    public InputField? in2;
    public Button? yesBtn;

    protected override void OnCreate()
    {
        base.OnCreate();
        yesBtn?.OnClick.AddListener(ClickedYesBtn);
    }

    // NOTE: "\z" and "[0-9]" rather than "$" and "\d": the whole text must match, a trailing line
    // break included, and only ASCII digits make an identity number.
    [GeneratedRegex("^(?:[\u4e00-\u9fa5]{2,})\\z")]
    private static partial Regex NamePattern();

    [GeneratedRegex("^[1-9][0-9]{5}(18|19|20|21|22)?[0-9]{2}(0[1-9]|1[0-2])(0[1-9]|[12][0-9]|3[01])[0-9]{3}([0-9]|[Xx])\\z")]
    private static partial Regex IdPattern();

    /// <summary>True when <paramref name="input"/> is two or more characters of the common CJK range and nothing else.</summary>
    public static bool IsChinese(string input) => NamePattern().IsMatch(input);

    /// <summary>True when <paramref name="id"/> has the form of an identity number (16 or 18 characters; no check digit).</summary>
    public static bool IsValidChineseId(string id) => IdPattern().IsMatch(id);

    /// <summary>Checks the two inputs; on success stores the flag only and hands over to the policy dialog.</summary>
    public void ClickedYesBtn()
    {
        var name = in1?.Text ?? "";
        var id = in2?.Text ?? "";
        if (name.Length > 0 && id.Length > 0 && IsChinese(name) && IsValidChineseId(id))
        {
            PlayVoice();
            SQLite.Instance.SetValue("mainapp", "NoAdultAgreed", true);
            if (InterfaceManager.isInCN() && policy is not null) SceneObject.Instantiate(policy);
            SceneObject.DestroyNow(SceneObject);
            return;
        }
        // The typed values stay out of the log: only that the form was wrong.
        Log.Info("Identification>>> name or identity number not in the expected form");
        InterfaceManager.popAlertDialog(WrongFormAlert);
    }
}
