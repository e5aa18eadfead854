using System.Collections;
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;

namespace Shell.UI;

/// <summary>
/// Plays a frame animation made of its object's children: 1 shows one child after the other
/// (flip-book), 2 cross-fades from each child to the next, 3 mirrors the object left and right.
/// </summary>
public sealed class AnimFrame : Behaviour
{
    /// <summary>Frame time, seconds.</summary>
    public float time = 0.2f;

    /// <summary>1 flip-book, 2 cross-fade, 3 mirror flip; any other value does not animate.</summary>
    public int type = 1;

    public bool isPlaying;
    public FrameTask? cor;

    /// <summary>Child shown (or faded in) next.</summary>
    public int index;

    bool HasAnimation => type is 1 or 2 or 3;

    protected override void OnEnabled()
    {
        if (Transform.ChildCount > 1 || type == 3) Play();
    }

    protected override void OnDisabled()
    {
        if (cor is null) return;
        StopTask(cor);
        isPlaying = false;
        cor = null;
    }

    /// <summary>Starts the animation unless it runs; a type without an animation starts nothing.</summary>
    public void Play()
    {
        if (cor is { IsRunning: true }) return;
        if (!HasAnimation)
        {
            Log.Warning($"AnimFrame on '{Name}': type {type} has no animation (1 flip-book, 2 cross-fade, 3 mirror flip)");
            return;
        }
        isPlaying = true;
        cor = StartTask(Animate());
    }

    /// <summary>Stops the animation and shows the first child only.</summary>
    public void Stop()
    {
        if (cor is null) return;
        StopTask(cor);
        isPlaying = false;
        cor = null;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.SetActive(false);
        if (children.Count > 0) children[0].SceneObject.SetActive(true);
    }

    IEnumerator Animate()
    {
        while (true)
        {
            var children = Transform.Children;
            switch (type)
            {
                case 1 when children.Count > 0:
                    if (index >= children.Count) index = 0;
                    for (var i = 0; i < children.Count; i++) children[i].SceneObject.SetActive(i == index);
                    index = (index + 1) % children.Count;
                    yield return new WaitSeconds(time);
                    break;
                case 2 when children.Count > 0:
                    if (index >= children.Count) index = 0;
                    var previous = index == 0 ? children.Count - 1 : index - 1;
                    Fade(children[previous], 0f);
                    Fade(children[index], 1f);
                    yield return new WaitSeconds(time * 2f);
                    index = (index + 1) % children.Count;
                    break;
                case 3:
                    yield return new WaitSeconds(time);
                    Transform.LocalScale = Transform.LocalScale.X == 1f ? new Vector3(-1f, 1f, 1f) : Vector3.One;
                    break;
                default:
                    // No child to show yet (or the type changed to one without animation): wait a frame time.
                    yield return new WaitSeconds(MathF.Max(time, 0.02f));
                    break;
            }
        }
    }

    void Fade(Transform child, float alpha)
    {
        if (child.SceneObject.GetComponent<Image>() is { } image) image.TweenAlpha(alpha, time / 2f).SetEase(Ease.Linear);
    }
}
