using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Shell.Launch;
using Shell.Sdk;
using Shell.Services;
using Shell.Store;
using Shell.UI;
using Color = Engine.Rendering.Color;

namespace GameModule.Games.Shapes;

// What stays while levels come and go: the home button, the level dots, and the reward.
public sealed partial class ShapesGame
{
    static readonly Color[] DotColours = [Color.FromBytes(255, 159, 28), Color.FromBytes(76, 201, 107), Color.FromBytes(77, 150, 255)];
    static readonly Color DotIdle = Color.FromBytes(255, 255, 255, 150);

    readonly List<Image> _dots = [];
    Image? _home;
    bool _leaving;

    /// <summary>True once the home button asked to go back to the main page.</summary>
    public bool Leaving => _leaving;

    void BuildFrame()
    {
        var root = SceneObject.RectTransform!;
        var home = _home = Picture(root, "Home", homeIcon, Color.White);
        home.RectTransform.AnchorMin = home.RectTransform.AnchorMax = new Vector2(0f, 1f);
        home.RectTransform.Pivot = new Vector2(0.5f);
        home.RectTransform.SizeDelta = new Vector2(150f);
        home.RectTransform.AnchoredPosition = new Vector2(115f, -110f);
        home.AddComponent<TapBounce>();
        IPointerListener.Get(home.SceneObject).OnClick += (_, _) => GoHome();
        GameExit.OfferBackKey(this, GoHome);

        var dots = new SceneObject("LevelDots", Transform, rect: true).RectTransform!;
        dots.AnchorMin = dots.AnchorMax = new Vector2(0.5f, 1f);
        dots.AnchoredPosition = new Vector2(0f, -90f);
        for (var i = 0; i < ShapeLevels.Count; i++)
        {
            var d = Picture(dots, "Dot" + (i + 1), dot, DotIdle);
            d.RaycastTarget = false;
            Place(d.RectTransform, new Vector2((i - 1) * 100f, 0f), new Vector2(64f));
            _dots.Add(d);
        }
    }

    // Levels already passed and the one on the board are bright; the one on the board is bigger.
    void ShowLevelDots()
    {
        for (var i = 0; i < _dots.Count; i++)
        {
            var number = i + 1;
            _dots[i].Color = number <= Level ? DotColours[i % DotColours.Length] : DotIdle;
            _dots[i].Transform.TweenScale(number == Level ? 1.25f : 1f, 0.3f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>A dancing star (a flip-book) on a warm disc that swells in over a gently paling screen.</summary>
    SceneObject ShowReward()
    {
        var show = new SceneObject("Reward", Transform, rect: true);
        show.RectTransform!.Stretch();
        // Over the board, under the home button: the way out stays bright.
        show.Transform.SiblingIndex = _home!.Transform.SiblingIndex;
        var veil = Picture(show.RectTransform, "Veil", null, Color.White with { A = 0f });
        veil.RaycastTarget = false;
        veil.RectTransform.Stretch();
        veil.TweenAlpha(0.55f, 0.4f);
        var glow = Picture(show.RectTransform, "Glow", dot, Color.FromBytes(255, 244, 204));
        glow.RaycastTarget = false;
        Place(glow.RectTransform, new Vector2(0f, -40f), new Vector2(700f));
        glow.Transform.LocalScale = Vector3.Zero;
        glow.Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);

        var dance = new SceneObject("Dance", show.Transform, rect: true);
        dance.SetActive(false);
        Place(dance.RectTransform!, new Vector2(0f, -20f), new Vector2(600f));
        for (var i = 0; i < rewardFrames.Count; i++)
        {
            var frame = Picture(dance.RectTransform!, "Frame" + i, rewardFrames[i], Color.White);
            frame.RaycastTarget = false;
            frame.RectTransform.Stretch();
        }
        var flipBook = dance.AddComponent<AnimFrame>();
        flipBook.type = 1;
        flipBook.time = 0.12f;
        dance.SetActive(true);
        return show;
    }

    /// <summary>Back to the main page, with an interstitial on the way out.</summary>
    void GoHome()
    {
        if (_leaving) return;
        _leaving = true;
        Play(tapSound);
        Log.Info(LogPrefix + "home: interstitial when due, then the main page");
        GameExit.ToMainPage("subapp_back");
    }
}
