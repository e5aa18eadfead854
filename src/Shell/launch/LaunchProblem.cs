using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Engine.App;
using Shell.Assets;
using Shell.Services;
using Shell.UI;

namespace Shell.Launch;

/// <summary>
/// The card shown on the launch page when the main page cannot be entered: a picture of what is
/// missing and a big retry control that runs the update again.
/// </summary>
public sealed class LaunchProblem : Behaviour
{
    /// <summary>Why the main page could not be entered.</summary>
    public enum Reason { MainPageMissing = 0, ModuleMissing = 1, ModuleRefused = 2, StoreUnusable = 3, AppSceneMissing = 4 }

    public Image? picture;
    public Sprite? pageMissingSprite;
    public Sprite? moduleSprite;
    public Label? caption;
    public Transform? card;
    public Button? retryButton;
    public AudioClip? playVoice;

    Action? _retry;

    /// <summary>The reason as the log and the journal name it.</summary>
    public static string EventReason(Reason reason) => reason switch
    {
        Reason.MainPageMissing => "main_page_missing",
        Reason.ModuleMissing => "module_missing",
        Reason.StoreUnusable => "store_unusable",
        Reason.AppSceneMissing => "app_scene_missing",
        _ => "module_refused",
    };

    /// <summary>
    /// A few words for the grown-up beside the child, in the system language (Chinese, Arabic,
    /// else English); the picture says it first. Arabic comes in drawing order.
    /// </summary>
    public static (string Text, TextOrder Order) Caption(Reason reason) =>
        Util.IsChinese() ? (reason switch
        {
            Reason.MainPageMissing => "游戏页面还没有准备好",
            Reason.ModuleMissing => "游戏程序不见了",
            Reason.StoreUnusable => "这台设备无法保存游戏数据",
            Reason.AppSceneMissing => "这个游戏还没有准备好",
            _ => "游戏程序没有通过安全检查",
        }, TextOrder.Logical)
        : AppInfo.SystemLanguage == "Arabic" ? (ArabicFixer_Qrix.Fix(reason switch
        {
            Reason.MainPageMissing => "صفحة الألعاب ليست هنا بعد",
            Reason.ModuleMissing => "برنامج الألعاب مفقود",
            Reason.StoreUnusable => "هذا الجهاز لا يستطيع حفظ بيانات الألعاب",
            Reason.AppSceneMissing => "هذه اللعبة ليست هنا بعد",
            _ => "برنامج الألعاب لم يجتز فحص الأمان",
        }), TextOrder.Visual)
        : (reason switch
        {
            Reason.MainPageMissing => "The games page is not here yet",
            Reason.ModuleMissing => "The game code is missing",
            Reason.StoreUnusable => "This device cannot save the games' data",
            Reason.AppSceneMissing => "This game is not here yet",
            _ => "The game code was not trusted",
        }, TextOrder.Logical);

    /// <summary>The reason currently shown, if the card is up.</summary>
    public Reason? Shown { get; private set; }

    /// <summary>Pops the card up for <paramref name="reason"/>; its retry control calls <paramref name="retry"/>.</summary>
    public void Show(Reason reason, Action retry)
    {
        _retry = retry;
        Shown = reason;
        SceneObject.SetActive(true);
        if (picture is not null) picture.Sprite = reason is Reason.MainPageMissing or Reason.StoreUnusable or Reason.AppSceneMissing ? pageMissingSprite : moduleSprite;
        if (caption is not null) (caption.Text, caption.Order) = Caption(reason);
        if (card is null) return;
        card.LocalScale = System.Numerics.Vector3.Zero;
        card.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
    }

    protected override void OnCreate() => retryButton?.OnClick.AddListener(OnClickRetry);

    /// <summary>The retry control.</summary>
    public void OnClickRetry()
    {
        AudioManager.Instance.PlaySoundEffect(playVoice, 1f, 0f);
        Shown = null;
        SceneObject.SetActive(false);
        _retry?.Invoke();
    }
}
