using System.Collections;
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using Shell.Bridge;
using Color = Engine.Rendering.Color;

namespace Shell.Sdk;

/// <summary>
/// A small animated button that promotes the maker's other apps: every few seconds it spins to the
/// next more-games icon that has a picture, with a burst of sparkles; a tap opens that app's store
/// page with a referrer naming the campaign.
/// </summary>
public sealed class MoreGameButton : Behaviour
{
    public const string TemplateName = "[MoreGameButton]";
    const float ShowSeconds = 5f;
    const float TurnSeconds = 0.3f;
    /// <summary>
    /// Percent-encoded (%3D is "=", %26 is "&amp;") so that the three utm fields stay inside the
    /// one referrer parameter. StoreLink appends the campaign after the last %3D: icon
    /// "moregame_cat.png" gives "mg_cat".
    /// </summary>
    const string Referrer = "&referrer=utm_source%3Dmoregame%26utm_medium%3Dmoregame%26utm_campaign%3D";

    public static bool show = true;

    public Material? material;
    public UiEvent OnMoreGameAppear = new();
    public UiEvent OnMoreGameDisappear = new();
    public UiEvent OnMoreGameButtonClicked = new();
    public UiEvent<int> OnMoreGameButtonClickedWithIndex = new();

    public Image? m_bgImage;
    public Image? m_frontImage;
    public Image? m_childImage;
    public string? ads_id;
    /// <summary>
    /// Position in List of the icon last picked; -1 means none, so the next turn starts at 0.
    /// </summary>
    public int m_iconIndex = -1;
    public Transform? particle;
    public FrameTask? runningTask;

    /// <summary>Finds the template by name; the shell's built-in resources unless a test sets another.</summary>
    internal static Func<string, SceneObject?> FindTemplate { get; set; } = static name => EngineResources.Load<SceneObject>(name);

    /// <summary>
    /// Read afresh by every turn and tap, so a replaced list takes effect without a restart. It may
    /// be null.
    /// </summary>
    static MoregameStruct[]? List => SDKManager.Instance.moregameList;

    /// <summary>Creates the button at local position 0 and scale 1; the caller places it.</summary>
    public static SceneObject? ShowMoreGameBtn()
    {
        if (FindTemplate(TemplateName) is not { } template)
        {
            Log.Error("MoreGameButton: no template " + TemplateName);
            return null;
        }
        var button = SceneObject.Instantiate(template);
        button.Transform.LocalPosition = Vector3.Zero;
        button.Transform.LocalScale = Vector3.One;
        return button;
    }

    protected override void OnCreate()
    {
        SceneObject.Name = TemplateName;
        particle = Transform.Find("particle");
    }

    protected override void OnFirstFrame()
    {
        Log.Info(">>>>>>Start");
        m_bgImage = Transform.Find("BgImage")?.SceneObject.GetComponent<Image>();
        if (m_bgImage is not null)
        {
            m_bgImage.Material = material;
            // Alpha 0 keeps the frame unseen until OneTurn has a picture and sets it to white.
            m_bgImage.Color = new Color(1f, 1f, 1f, 0f);
        }
        m_frontImage = Transform.Find("FrontImage")?.SceneObject.GetComponent<Image>();
        if (m_frontImage is not null) m_frontImage.Color = new Color(1f, 1f, 1f, 0f);
        var iconButton = Transform.Find("IconButton");
        m_childImage = iconButton?.SceneObject.GetComponent<Image>();
        iconButton?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(OnClick);
        if (m_childImage is not null)
        {
            // Lets no tap land on the icon before the first picture is in place; OneTurn turns it
            // back on.
            m_childImage.RaycastTarget = false;
            // Nothing to show until the first icon with a picture comes round.
            m_childImage.Color = new Color(1f, 1f, 1f, 0f);
            m_childImage.Material = material;
            var rect = m_childImage.RectTransform;
            rect.LocalScale = Vector3.One;
            rect.LocalPosition = Vector3.Zero;
            rect.AnchoredPosition = Vector2.Zero;
        }
        Show();
    }

    protected override void OnEnabled()
    {
        // m_bgImage is bound in OnFirstFrame, so an enable that comes earlier starts nothing and
        // leaves the start to that method.
        if (m_bgImage is not null) Show();
    }

    protected override void OnDisabled()
    {
        StopTask(runningTask);
        // Besides ending the display, -1 makes OpenShownGame return early if the gate is answered
        // while the button is disabled.
        m_iconIndex = -1;
    }

    protected override void OnDestroyed() => StopAllTasks();

    void Show()
    {
        // Two live cycles would both advance m_iconIndex and spin the same transform.
        StopTask(runningTask);
        m_iconIndex = Preferences.GetInt("moregameicon", -1);
        // "Vitial_1" becomes "Moregame_1"; an id without "Vitial" stays as it is.
        ads_id = SDKManager.Instance.quvo_ads_id.Replace("Vitial", "Moregame", StringComparison.Ordinal);
        AnalyticsManager.SendEvent("moregame_show", new OrderedDictionary<string, string> { ["ads_id"] = ads_id }, false);
        runningTask = StartTask(Cycle());
    }

    /// <summary>Named message from the host: the more-games pictures are ready.</summary>
    public void OnMoreGameDownloadImagesFinished(string message)
    {
        Log.Info(">>>>>>OnMoreGameDownloadImagesFinished");
        Show();
    }

    public void OnMoreGameDidAppear(string message)
    {
        Log.Info(">>>>>>OnMoreGameDidAppear");
        OnMoreGameAppear.Invoke();
    }

    public void OnMoreGameDidDisappear(string message)
    {
        Log.Info(">>>>>>OnMoreGameDidDisappear");
        OnMoreGameDisappear.Invoke();
    }

    // NOTE: one loop rather than a fresh task per turn, so stopping runningTask stops the whole cycle.
    IEnumerator Cycle()
    {
        while (true)
        {
            foreach (var wait in OneTurn()) yield return wait;
        }
    }

    /// <summary>
    /// Every path must yield at least one wait, because Cycle loops without a pause of its own. A
    /// turn with a picture takes 0.1 + 0.3 + 5 seconds.
    /// </summary>
    IEnumerable<object> OneTurn()
    {
        var list = List;
        var found = false;
        if (list is { Length: > 0 })
        {
            for (var tries = 0; tries < list.Length && !found; tries++)
            {
                // The modulo also brings a stored index back into range after the list has shrunk:
                // 7 with three entries gives 8 % 3 = 2. If no entry has a picture, the loop ends
                // on the index it began with: from 1 it tries 2, 0, 1.
                m_iconIndex = (m_iconIndex + 1) % list.Length;
                if (list[m_iconIndex].sprite is { IsAlive: true }) found = true;
                else Preferences.SetInt("moregameicon", m_iconIndex);
            }
        }
        if (!found)
        {
            yield return new WaitSeconds(ShowSeconds);
        }
        else
        {
            yield return new WaitSeconds(0.1f);
            // A full turn ends at the angle it started from, so the button's placement is kept.
            var spin = Transform.LocalEulerAngles + new Vector3(0, 0, 360f);
            Transform.TweenLocalRotation(spin, TurnSeconds).SetUpdate(true);
            m_childImage?.TweenAlpha(0f, TurnSeconds).SetUpdate(true);
            // Waits out the fade, so that the sprite is swapped while the old icon is invisible.
            yield return new WaitSeconds(TurnSeconds);
            PlaySparkles();
            if (m_bgImage is not null) m_bgImage.Color = Color.White;
            if (m_frontImage is not null) m_frontImage.Color = Color.White;
            if (m_childImage is not null)
            {
                m_childImage.Sprite = list![m_iconIndex].sprite;
                m_childImage.Color = Color.White;
                m_childImage.TweenAlpha(1f, TurnSeconds);
                m_childImage.RaycastTarget = true;
            }
            yield return new WaitSeconds(ShowSeconds);
        }
    }

    void PlaySparkles()
    {
        if (particle is null) return;
        for (var i = 0; i < Math.Min(3, particle.ChildCount); i++) particle.GetChild(i).SceneObject.GetComponent<Sparkle>()?.Play();
    }

    // A grown-up first: a refused gate leaves the button cycling as it was. The app is the one the
    // child tapped: the cycle goes on beneath the gate, which may take seconds.
    void OnClick()
    {
        Platform.Ads.AdArt.PlayTap();
        if (m_childImage is not null)
        {
            m_childImage.Transform.LocalScale = new Vector3(0.85f);
            m_childImage.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
        }
        var list = List;
        if (list is null || m_iconIndex < 0 || m_iconIndex >= list.Length) return;
        var tapped = list[m_iconIndex];
        Platform.Host.ParentalGate.Ask(() =>
        {
            if (IsAlive) OpenGame(tapped);
        }, way: "more games");
    }

    void OpenGame(MoregameStruct game)
    {
        AnalyticsManager.SendEvent("moregame_clicked", new OrderedDictionary<string, string>
        {
            ["icon"] = game.icon_name,
            ["store_id"] = game.store_id,
            ["ads_id"] = ads_id ?? "",
        }, false);
        InterfaceManager.openApplicationMarket(StoreLink(game));
        StopTask(runningTask);
        runningTask = StartTask(Cycle());
    }

    /// <summary>The store link of a promoted app, with the campaign named after its icon.</summary>
    internal static string StoreLink(MoregameStruct game) =>
        "market://details?id=" + game.store_id + Referrer + MediaFileName.Stem(game.icon_name).Replace("moregame", "mg", StringComparison.Ordinal);
}
