using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Shell.Assets;
using Shell.UI;

namespace GameModule.Games.Animals;

// The round's progress: a star lights for every animal heard; all heard brings the reward.
public sealed partial class AnimalWheel
{
    /// <summary>One star per animal, in wheel order.</summary>
    public Image[] stars = [];

    public Color starOff = Color.FromBytes(0xC9, 0xD3, 0xE6);
    public Color starOn = Color.FromBytes(0xFF, 0xC4, 0x3D);

    /// <summary>The reward, hidden until every animal was heard; a tap on it starts a new round.</summary>
    public RectTransform? reward;
    public AudioClip? cheer;
    public AudioClip? tapSound;

    readonly HashSet<int> _heard = [];

    /// <summary>The animals heard in this round.</summary>
    public IReadOnlyCollection<int> Heard => _heard;

    /// <summary>True while the reward is up.</summary>
    public bool Rewarded => reward is not null && reward.SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        reward?.SceneObject.SetActive(false);
        if (reward is not null) IPointerListener.Get(reward.SceneObject).OnClick += (_, _) => NewRound();
        PaintStars();
    }

    void Count(int item)
    {
        if (Rewarded || !_heard.Add(item)) return;
        PaintStars();
        if (item < stars.Length) Pop(stars[item].Transform, 0.5f);
        if (_heard.Count < animals.Length || reward is null) return;
        Log.Info("AnimalWheel>>> every animal heard: the reward");
        AudioManager.Instance.PlaySoundEffect(cheer, 1f, 0.3f);
        reward.SceneObject.SetActive(true);
        reward.LocalScale = Vector3.Zero;
        reward.TweenScale(1f, 0.6f).SetEase(Ease.OutBack).SetDelay(0.3f);
    }

    void NewRound()
    {
        AudioManager.Instance.PlaySoundEffect(tapSound, 1f, 0f);
        _heard.Clear();
        PaintStars();
        reward?.TweenScale(0f, 0.25f).OnComplete(() => reward.SceneObject.SetActive(false));
    }

    void PaintStars()
    {
        for (var i = 0; i < stars.Length; i++) stars[i].Color = _heard.Contains(i) ? starOn : starOff;
    }

    static void Pop(Transform target, float from)
    {
        Tweens.KillAll(target, complete: true);
        target.LocalScale = new Vector3(from, from, 1f);
        target.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
    }
}
